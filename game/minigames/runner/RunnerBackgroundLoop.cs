using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The runner's scenery in a loop: the pieces scroll toward the player, and the one that has passed
/// furthest jumps a whole loop ahead. Each piece draws as one mesh per material.
/// </summary>
public class RunnerBackgroundLoop : Behaviour
{
    /// <summary>How far a recycled piece jumps ahead: the loop's length.</summary>
    public const float LOOP_LENGTH = 90f;
    public const int FORWARD_REFRESH_POSITION = -15;
    /// <summary>With the camera looking back (the boss segment, a frontal camera) the road behind stays longer.</summary>
    public const int BOSS_REFRESH_POSITION = -60;
    /// <summary>The child of a piece whose meshes are merged; anything else under the piece (the cheering people) stays as it is.</summary>
    public const string SCENERY = "Scenery";

    /// <summary>The pieces in scrolling order (set in the scene).</summary>
    public Transform[] m_backgroundSamples = Array.Empty<Transform>();
    public int currentIndex;
    public int sampleRefreshPosition = FORWARD_REFRESH_POSITION;

    protected override void Start()
    {
        foreach (var piece in m_backgroundSamples)
            if (piece != null) MergePiece(piece);
    }

    /// <summary>Merges the piece's scenery into one mesh per material, without shadows or a collider, kept under the piece.</summary>
    public static SceneObject? MergePiece(Transform piece)
    {
        var scenery = piece.Find(SCENERY);
        if (scenery == null) return null;
        var renderers = scenery.sceneObject.GetComponentsInChildren<MeshRenderer>();
        if (renderers.Length == 0) return null;
        var merged = MeshCombiner.CombineMeshFromArray(renderers, piece.name + " Merged", false, false, piece.sceneObject.layer);
        merged.transform.SetParent(piece, true);
        Destroy(scenery.sceneObject);
        return merged;
    }

    /// <summary>One physics step of the scroll: every piece moves back by the run's speed; the passed piece is recycled.</summary>
    public void UpdateBackground()
    {
        var runner = RunnerManager.instance;
        float step = (runner != null ? runner.speed : 0) * Time.fixedDeltaTime;
        var samples = m_backgroundSamples;
        if (samples.Length == 0) return;
        for (int i = 0; i < samples.Length; i++)
        {
            var t = samples[i];
            if (t == null) continue;
            var p = t.position;
            t.position = new Vector3(p.X, p.Y, p.Z - step);
        }
        currentIndex = Math.Clamp(currentIndex, 0, samples.Length - 1);
        var current = samples[currentIndex];
        if (current == null || current.position.Z > sampleRefreshPosition) return;
        if (sampleRefreshPosition == FORWARD_REFRESH_POSITION && runner != null && runner.isReadyForBoss)
        {
            runner.SetBossSegment(true);
            return;
        }
        current.position = new Vector3(0, 0, current.position.Z + LOOP_LENGTH);
        currentIndex = (currentIndex + 1) % samples.Length;
    }

    /// <summary>Recycles further back while the camera looks along the track toward the player (true) than while it looks ahead.</summary>
    public void SetCameraFacingDirection(bool frontalCamera) => sampleRefreshPosition = frontalCamera ? BOSS_REFRESH_POSITION : FORWARD_REFRESH_POSITION;
}
