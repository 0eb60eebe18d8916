using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A car object: paints its body and fits its wheels from the saved car document when it wakes, and
/// knows where its driver sits.
/// </summary>
public class CarModel : Behaviour
{
    public enum CAR_MODEL { TRUCK = 0, MONSTER = 1, RACE = 2, BEETLE = 3, SUPER = 4, CART = 5, BURGER = 6 }

    public CAR_MODEL car_model;
    /// <summary>The body, whose texture coordinates all sit on one palette point.</summary>
    public MeshFilter? m_meshCarBody;
    public MeshFilter[] m_allWheelMeshFilter = Array.Empty<MeshFilter>();
    /// <summary>The wheel meshes by wheel set.</summary>
    public Mesh[] m_wheelModels = Array.Empty<Mesh>();
    public CarInfo? car_info;

    /// <summary>Every copy paints its own body mesh, so painting one car leaves the others as they are.</summary>
    [NonSerialized] bool ownsBodyMesh;

    protected override void Awake()
    {
        CarCustomization.Init();
        car_info = CarCustomization.GetCarInfo(car_model);
        SetColor();
        SetWheelMesh();
    }

    protected override void Start() => SetPlayerPosInSeat();

    /// <summary>Paints the body with the palette point of the car's colour.</summary>
    public void SetColor()
    {
        if (car_info != null) SetColor(car_info.current_color);
    }

    public void SetColor(CustomizationItem.COLOR color)
    {
        if (m_meshCarBody == null || m_meshCarBody.sharedMesh == null) return;
        if (!ownsBodyMesh)
        {
            m_meshCarBody.sharedMesh = Copy(m_meshCarBody.sharedMesh);
            ownsBodyMesh = true;
        }
        var mesh = m_meshCarBody.sharedMesh;
        var uv = new Vector2[mesh.vertexCount];
        Array.Fill(uv, CarCustomization.ReturnColorXY(color));
        mesh.uv = uv;
    }

    /// <summary>Every wheel holder shows the car's wheel set.</summary>
    public void SetWheelMesh()
    {
        if (car_info != null) SetWheelMesh(car_info.current_wheels);
    }

    public void SetWheelMesh(int wheels)
    {
        if (m_wheelModels.Length == 0) return;
        if (wheels < 0 || wheels >= m_wheelModels.Length)
        {
            Log.Warning("CarModel.SetWheelMesh: " + car_model + " has no wheel set " + wheels + "; showing set 0");
            wheels = 0;
        }
        foreach (var holder in m_allWheelMeshFilter)
            if (holder != null) holder.sharedMesh = m_wheelModels[wheels];
    }

    /// <summary>Seats the player: only when it is parented inside this car (another car starting later leaves it alone).</summary>
    public void SetPlayerPosInSeat()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null) return;
        var parent = player.transform.parent;
        if (parent == null || !parent.IsChildOf(transform)) return;
        player.transform.localPosition = SeatOffset(car_model);
    }

    /// <summary>The player's local position under the seat of each model.</summary>
    public static Vector3 SeatOffset(CAR_MODEL model) => model switch
    {
        CAR_MODEL.TRUCK => new Vector3(-0.36f, 0.47f, 0.153f),
        CAR_MODEL.MONSTER => new Vector3(-0.24f, 0.70f, -0.07f),
        CAR_MODEL.RACE => new Vector3(-0.20f, 0.40f, -0.01f),
        CAR_MODEL.BEETLE => new Vector3(-0.20f, 0.40f, -0.10f),
        CAR_MODEL.SUPER => new Vector3(-0.20f, 0.38f, -0.32f),
        CAR_MODEL.CART => new Vector3(-0.05f, 0.20f, -0.16f),
        CAR_MODEL.BURGER => new Vector3(-0.10f, 0.57f, -0.17f),
        _ => Vector3.Zero,
    };

    static Mesh Copy(Mesh source)
    {
        var copy = new Mesh(source.name);
        copy.CombineMeshes(new[] { new CombineInstance(source, 0, Matrix4x4.Identity) }, true, false);
        return copy;
    }
}
