using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The town ground's wiring on the content's templates, as an editor would bind it: the trees' and
/// rocks' interactable lists, the felling animation's events, the loot pieces' flight look, and the
/// world generator in the scenes with trees and rocks.
/// </summary>
public static class TownGroundContent
{
    public const string WORLD_GENERATOR_NAME = "WorldGenerator";
    /// <summary>Of the felling clip: the trunk lands here (the logs drop), and the tree goes at the end.</summary>
    public const float LOGS_DROP_AT = 0.55f;

    public static void Register()
    {
        foreach (var path in new[] { NatureTemplates.TREE, NatureTemplates.PINE_TREE, NatureTemplates.PALM_TREE })
            ContentRegistry.ExtendTemplate(path, WireTree);
        ContentRegistry.ExtendTemplate(NatureTemplates.ROCK, WireRock);
        foreach (var (name, _) in ItemTemplates.loot)
            ContentRegistry.ExtendTemplate(ItemTemplates.LOOT_FOLDER + name, WireLoot);
        foreach (var scene in new[] { SceneList.SCENE_INDEX.MAIN_MAP, SceneList.SCENE_INDEX.TUTORIAL })
            ContentRegistry.ExtendScene(scene, _ => new SceneObject(WORLD_GENERATOR_NAME).AddComponent<WorldGenerator>());
    }

    /// <summary>Use cuts, an interrupt settles; the stump's fall drops the logs as the trunk lands and takes the tree away at its end.</summary>
    static void WireTree(SceneObject o)
    {
        var tree = o.GetComponent<Tree>();
        var interactable = o.GetComponent<InteractableObject>();
        if (tree == null || interactable == null) return;
        interactable.Action.AddListener(tree.CutTree);
        interactable.InterruptAction.AddListener(tree.Interrupt);
        if (tree.m_cutObject == null) return;
        var fall = tree.m_cutObject.GetComponent<Animator>();
        var clip = fall != null && fall.runtimeAnimatorController != null ? fall.runtimeAnimatorController.animationClips.FirstOrDefault() : null;
        if (clip == null) return;
        var events = tree.m_cutObject.AddComponent<AnimatorMethodCaller>();
        events.m_event.AddListener(tree.DropLoot);
        events.m_secondEvent.AddListener(tree.DestroyTree);
        clip.AddEvent(clip.length * LOGS_DROP_AT, nameof(AnimatorMethodCaller.Callback));
        clip.AddEvent(clip.length, nameof(AnimatorMethodCaller.CallSecondEvent));
    }

    static void WireRock(SceneObject o)
    {
        var rock = o.GetComponent<Rock>();
        var interactable = o.GetComponent<InteractableObject>();
        if (rock != null && interactable != null) interactable.Action.AddListener(rock.MineRock);
    }

    /// <summary>A loot piece of its resource that trails a ribbon on its way to the HUD and shrinks as it arrives.</summary>
    static void WireLoot(SceneObject o)
    {
        var loot = o.GetComponent<LootableObject>();
        if (loot == null) loot = o.AddComponent<LootableObject>();
        foreach (var (name, type) in ItemTemplates.loot)
            if (name == o.name) loot.resourceType = type;
        loot.m_animator = o.GetComponent<Animator>();
        loot.m_renderer = o.GetComponentInChildren<MeshRenderer>(true);
        var trail = o.GetComponentInChildren<TrailRenderer>(true);
        if (trail != null)
        {
            trail.emitting = true;
            loot.m_trailRenderer = trail;
        }
    }
}
