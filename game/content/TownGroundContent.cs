using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The town ground's wiring on the content's templates, as an editor would bind it: the felling
/// animation's events, the loot pieces' trail, the rewarded pop-up's parts, and the world generator in
/// the scenes with trees and rocks.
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
        foreach (var (name, _) in ItemTemplates.loot)
            ContentRegistry.ExtendTemplate(ItemTemplates.LOOT_FOLDER + name, WireLoot);
        ContentRegistry.ExtendTemplate(UiTemplates.LIVES_POPUP, WirePopUp);
        foreach (var scene in new[] { SceneList.SCENE_INDEX.MAIN_MAP, SceneList.SCENE_INDEX.TUTORIAL })
            ContentRegistry.ExtendScene(scene, _ => new SceneObject(WORLD_GENERATOR_NAME).AddComponent<WorldGenerator>());
    }

    /// <summary>The stump's fall drops the logs as the trunk lands and takes the tree away at its end.</summary>
    static void WireTree(SceneObject o)
    {
        var tree = o.GetComponent<Tree>();
        if (tree == null || tree.m_cutObject == null) return;
        var fall = tree.m_cutObject.GetComponent<Animator>();
        var clip = fall != null && fall.runtimeAnimatorController != null ? fall.runtimeAnimatorController.animationClips.FirstOrDefault() : null;
        if (clip == null) return;
        var events = tree.m_cutObject.AddComponent<AnimatorMethodCaller>();
        events.m_event.AddListener(tree.DropLoot);
        events.m_secondEvent.AddListener(tree.DestroyTree);
        clip.AddEvent(clip.length * LOGS_DROP_AT, nameof(AnimatorMethodCaller.Callback));
        clip.AddEvent(clip.length, nameof(AnimatorMethodCaller.CallSecondEvent));
    }

    /// <summary>A loot piece's ribbon draws once its piece has landed, so it trails the flight to the HUD.</summary>
    static void WireLoot(SceneObject o)
    {
        var loot = o.GetComponent<LootableObject>();
        if (loot != null && loot.m_trailRenderer != null) loot.m_trailRenderer.emitting = true;
    }

    /// <summary>The rewarded pop-up's behaviour on the window's parts, and a video badge on its accept button.</summary>
    static void WirePopUp(SceneObject o)
    {
        var window = o.transform.Find("Window");
        if (window == null) return;
        var popUp = o.AddComponent<LivesPopUp>();
        popUp.title_text = Part<Label>(window, "Title");
        popUp.message_text = Part<Label>(window, "Message");
        popUp.add_count_text = Part<Label>(window, "Count");
        popUp.resource_image = Part<Image>(window, "Resource");
        popUp.m_acceptButton = Part<Button>(window, "Accept");
        popUp.m_declineButton = Part<Button>(window, "Decline");
        popUp.live_sprite = UISprites.Get(UIIcon.Heart);
        popUp.stone_sprite = UISprites.Get(UIIcon.Stone);
        popUp.wood_sprite = UISprites.Get(UIIcon.WoodLog);
        popUp.coin_sprite = UISprites.Get(UIIcon.Coin);
        if (popUp.m_acceptButton == null) return;
        // The same red play badge the game puts on every other "watch a video" offer.
        var badge = UIFactory.CreateRect("VideoBadge", popUp.m_acceptButton.transform, new Vector2(80, 80)).sceneObject.AddComponent<Image>();
        badge.sprite = CustomisationArt.VideoBadge;
        badge.preserveAspect = true;
        badge.raycastTarget = false;
        UIFactory.Place(badge.rectTransform!, new Vector2(1, 1), new Vector2(22, 18), new Vector2(80, 80));
    }

    static T? Part<T>(Transform window, string name) where T : Component
    {
        var part = window.Find(name);
        return part != null ? part.GetComponent<T>() : null;
    }
}
