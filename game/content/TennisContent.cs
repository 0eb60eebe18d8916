using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The tennis content: the six ladder opponents (their models with rackets, heart-bar heads and the
/// podium's versus models), and the court scene (11).
/// </summary>
public static partial class TennisContent
{
    public const string OPPONENTS_FOLDER = "Tennis/Opponents/";
    public const string MODELS_FOLDER = "Tennis/Models/";

    /// <summary>The ladder's opponents in order; the last is met only from the top step.</summary>
    public static readonly (string name, Skin.CHARACTER_SKIN look, Color band)[] opponents =
    {
        ("Bo", Skin.CHARACTER_SKIN.GINGER, Palette.roofBlue),
        ("Kiki", Skin.CHARACTER_SKIN.TANSEL, Palette.coin),
        ("Rex", Skin.CHARACTER_SKIN.BLUE, Palette.roofRed),
        ("Luna", Skin.CHARACTER_SKIN.MOONPUFF, Palette.pink),
        ("Taro", Skin.CHARACTER_SKIN.BRISKO, Palette.roofOrange),
        ("Mimi", Skin.CHARACTER_SKIN.GIRL, Palette.lilac),
    };

    public static void Register()
    {
        foreach (var o in opponents)
        {
            var def = o;
            ContentRegistry.AddTemplate(MODELS_FOLDER + def.name, () => Figure(def));
            ContentRegistry.AddTemplate(OPPONENTS_FOLDER + def.name, () => OpponentModel(def));
        }
        RegisterCourt();
    }

    /// <summary>An opponent's figure with its headband and racket (the versus model is this alone).</summary>
    static SceneObject Figure((string name, Skin.CHARACTER_SKIN look, Color band) def)
    {
        var look = PlayerSkinContent.looks.First(l => l.skin == def.look);
        var figure = PlayerSkinContent.BuildFigure(look, def.name);
        var head = figure.transform.Find(HumanoidRig.Head)!;
        PlayerSkinContent.Part("Headband", MeshGenerator.Cylinder(0.355f, 0.07f, 20), def.band, new Vector3(0, 0.3f, 0.02f), head, variation: 0f);
        PlayerSkinContent.Racket(figure.transform.Find(HumanoidRig.HandR)!);
        return figure;
    }

    /// <summary>A ladder opponent: the figure with its <see cref="Opponent"/>, its heart-bar head and its versus model.</summary>
    public static SceneObject OpponentModel((string name, Skin.CHARACTER_SKIN look, Color band) def)
    {
        var figure = Figure(def);
        var opponent = figure.AddComponent<Opponent>();
        opponent.opponentName = def.name;
        opponent.m_headTransform = figure.transform.Find(HumanoidRig.Head);
        opponent.m_headUIprefab = Resources.Load<SceneObject>(PlayerSkinContent.HeadPath(def.look));
        opponent.m_characterMeshUIprefab = Resources.Load<SceneObject>(MODELS_FOLDER + def.name);
        // Where it waits on its baseline, facing the player.
        figure.transform.position = new Vector3(0, 0.12f, Tennis.OPPONENT_Z);
        figure.transform.rotation = Mathx.Euler(0, 180, 0);
        return figure;
    }

    static partial void RegisterCourt();
}
