using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Game.PlayerSkinContent;

namespace Game;

/// <summary>
/// The first missions' givers on the town map, both seated casual characters: Mo, yellow, on a bench
/// by the orchard, and Pip, the green woodcutter, on a stump at the forest's edge; with their portraits.
/// </summary>
public static class MissionGivers
{
    public const string MO = "Mo", PIP = "Pip";
    /// <summary>The orchard's apples carry this name; the first mission asks for one.</summary>
    public const string ORCHARD_APPLE = "Apple";
    public const string BENCH = "MoBench", STUMP = "PipStump";

    public static readonly Vector3 moSeat = new(-8f, 0, 7f);
    public const float MO_YAW = 200;
    public static readonly Vector3 pipSeat = new(-22.6f, 0, -13.2f);
    public const float PIP_YAW = 160;

    static readonly Color moFur = Palette.coin, moInner = Palette.wall;
    static readonly Color pipFur = Palette.leavesLight, pipCap = Palette.roofRed;

    public static void Register() => ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.MAIN_MAP, _ => Place());

    static void Place()
    {
        Bench(moSeat, MO_YAW);
        Seat(Mo(), moSeat, MO_YAW);
        Stump(pipSeat);
        Seat(Pip(), pipSeat, PIP_YAW);
        MissionsDemo.AddWhenAsked();
    }

    static void Seat(SceneObject giver, Vector3 at, float yaw)
    {
        giver.transform.position = at;
        giver.transform.rotation = Mathx.Euler(0, yaw, 0);
        var character = giver.GetComponent<Character>()!;
        character.isSitting = true;
        character.npcType = Character.NPC_TYPE.CASUAL;
        giver.AddComponent<NPCMiniInteraction>();
    }

    static SceneObject Mo() => CharacterTemplates.Person(new CharacterTemplates.Def(MO, Character.NPC_TYPE.CASUAL, MO,
        ["Apples from the orchard are the best!"],
        new Look(Skin.CHARACTER_SKIN.DARK, moFur, moFur, moFur, moFur, moInner, h => { RoundEars(h, moFur, moInner); Muzzle(h, moInner, Palette.text); })));

    static SceneObject Pip() => CharacterTemplates.Person(new CharacterTemplates.Def(PIP, Character.NPC_TYPE.CASUAL, PIP,
        ["The forest smells so fresh today."],
        new Look(Skin.CHARACTER_SKIN.DARK, pipFur, pipFur, pipFur, pipFur, Palette.Lighter(pipFur, 0.3f), h => { Cap(h, pipCap); Sprout(h, Palette.leaves); },
            b => Part("Axe", MeshGenerator.RoundedBox(new Vector3(0.06f, 0.5f, 0.06f), 0.02f, 1), Palette.wood, new Vector3(0.12f, -0.05f, -0.3f), b, rotation: Mathx.Euler(0, 0, 30)))));

    /// <summary>The portrait of a giver for the headline card; none for a name that is no giver.</summary>
    public static Sprite? PortraitOf(string giver) => giver switch
    {
        MO => MissionArt.Portrait(MO, new MissionArt.Face(moFur, moInner, "round", null, null)),
        PIP => MissionArt.Portrait(PIP, new MissionArt.Face(pipFur, Palette.Lighter(pipFur, 0.3f), "none", pipCap, Palette.leaves)),
        MissionChain.WATERKEEPER => MissionArt.Portrait(MissionChain.WATERKEEPER, new MissionArt.Face(Palette.roofBlue, Palette.wall, "round", Palette.white, null)),
        _ => null,
    };

    /// <summary>A low wooden bench a seated character fits on, its back behind the seat.</summary>
    static void Bench(Vector3 at, float yaw)
    {
        var bench = new SceneObject(BENCH);
        bench.transform.position = at;
        bench.transform.rotation = Mathx.Euler(0, yaw, 0);
        var b = new ModelBuilder()
            .Add(MeshGenerator.RoundedBox(new Vector3(1.5f, 0.1f, 0.5f), 0.04f, 1), Palette.wood, new Vector3(0, 0.22f, -0.05f), variation: 0.03f)
            .Add(MeshGenerator.RoundedBox(new Vector3(1.5f, 0.4f, 0.09f), 0.04f, 1), Palette.wood, new Vector3(0, 0.52f, -0.3f), variation: 0.03f);
        foreach (float x in new[] { -0.6f, 0.6f })
            b.Add(MeshGenerator.Box(new Vector3(0.09f, 0.2f, 0.4f)), Palette.Darker(Palette.wood, 0.3f), new Vector3(x, 0.1f, -0.05f), variation: 0f);
        b.Build("Model", bench.transform);
    }

    /// <summary>A tree stump with its rings on top.</summary>
    static void Stump(Vector3 at)
    {
        var stump = new SceneObject(STUMP);
        stump.transform.position = at;
        new ModelBuilder()
            .Add(MeshGenerator.Cylinder(0.34f, 0.24f, 12), Palette.trunk, new Vector3(0, 0.12f, -0.05f), variation: 0.03f)
            .Add(MeshGenerator.Cylinder(0.3f, 0.02f, 12), Palette.Lighter(Palette.trunk, 0.4f), new Vector3(0, 0.245f, -0.05f), variation: 0f)
            .Build("Model", stump.transform);
    }
}
