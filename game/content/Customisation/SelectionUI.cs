/*
 * Builds the widgets of the selection rooms in code and hands them back for the caller to fill and
 * wire. CreateCard returns a Card whose tick, video, padlock and cost parts start inactive; the
 * caller gives the picture a sprite and activates the parts that apply. Tab and Grid make the tabs
 * and the scrolling grids the cards go into, and Panel the backing they sit on. The ring and tab
 * sprites are drawn on first use and then shared through static fields, so altering one of those
 * sprites alters it on every widget using it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The interface pieces of the selection rooms: cards (a picture, a green tick ring, a video badge,
/// a padlock, a coin cost), tab buttons, grids in scroll views, and the back, play and arrow buttons.
/// </summary>
public static class SelectionUI
{
    /// <summary>
    /// CreateCard and Grid both default to this side. A caller that passes another size to one must
    /// pass it to the other: the grid resizes the card's root to its cell, while the badge, coin
    /// and text keep the sizes worked out in CreateCard.
    /// </summary>
    public const float CARD = 262f;
    /// <summary>The dress-up grids' cards: their icons are 250 at 1080p.</summary>
    public const float ITEM_CARD = CustomizationItem.DRESS_UP_ICON_SIZE + 6;
    public const float GAP = 22f;
    /// <summary>
    /// CreateCard gives these names to the card's child objects, so code that finds a part by name
    /// must use the constants.
    /// </summary>
    public const string TICK = "Tick", VIDEO = "Video", PADLOCK = "Padlock", COST = "Cost", PICTURE = "Picture";

    /// <summary>One card of a grid and the parts the cell scripts show and hide.</summary>
    public sealed record Card(RectTransform root, Button button, Image picture, SceneObject tick, SceneObject video, SceneObject padlock, SceneObject cost, Label costText);

    static readonly Color tickGreen = Palette.grassDark;

    /// <summary>
    /// The parts are fractions of size, so a 262 card gets a picture of about 236 and a tick badge
    /// of about 68. Only the small offsets from the edges are fixed and do not scale.
    /// </summary>
    public static Card CreateCard(string name, Transform parent, float size = CARD)
    {
        var rt = UIFactory.CreateRect(name, parent, new Vector2(size, size));
        UIFactory.AddButtonFace(rt, UISprites.panel, Palette.wall, 6);
        var button = rt.sceneObject.AddComponent<Button>();
        button.pressedScale = 0.94f;

        // The picture has no sprite yet. Like the other images laid over the face it ignores
        // raycasts, so a press on it reaches the card's button.
        var picture = UIFactory.CreateRect(PICTURE, rt, new Vector2(size * 0.9f, size * 0.9f)).sceneObject.AddComponent<Image>();
        picture.preserveAspect = true;
        picture.raycastTarget = false;

        var tick = UIFactory.CreateRect(TICK, rt, Vector2.Zero, Vector2.One, new Vector2(2, 2), new Vector2(-2, -2));
        var ring = tick.sceneObject.AddComponent<Image>();
        ring.sprite = RingSprite;
        ring.type = Image.Type.Sliced;
        ring.color = tickGreen;
        ring.raycastTarget = false;
        var badge = UIFactory.CreateImage("Badge", tick, UIIcon.Circle, new Vector2(size * 0.26f, size * 0.26f), tickGreen);
        // Anchored to the top right corner and moved 8 further out both ways, so the badge
        // overhangs the card.
        UIFactory.Place(badge.rectTransform!, new Vector2(1, 1), new Vector2(8, 8), new Vector2(size * 0.26f, size * 0.26f));
        badge.raycastTarget = false;
        var mark = UIFactory.CreateImage("Mark", badge.rectTransform!, UIIcon.Tick, new Vector2(size * 0.18f, size * 0.18f));
        mark.raycastTarget = false;
        // The badge and its mark are children of the tick, so this one switch hides or shows all
        // three.
        tick.sceneObject.SetActive(false);

        var video = UIFactory.CreateRect(VIDEO, rt, new Vector2(size * 0.36f, size * 0.36f)).sceneObject.AddComponent<Image>();
        video.sprite = CustomisationArt.VideoBadge;
        video.preserveAspect = true;
        video.raycastTarget = false;
        UIFactory.Place(video.rectTransform!, new Vector2(1, 0), new Vector2(-6, 6), new Vector2(size * 0.36f, size * 0.36f));
        video.sceneObject.SetActive(false);

        // The veil covers the whole card at 0.35 opacity, so the picture stays visible but dimmed.
        // It takes no raycasts and the button is left enabled, so a locked card still reports
        // presses and the click handler has to check the lock.
        var padlock = UIFactory.CreateRect(PADLOCK, rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var veil = padlock.sceneObject.AddComponent<Image>();
        veil.sprite = UISprites.panel;
        veil.type = Image.Type.Sliced;
        veil.color = new Color(0.17f, 0.18f, 0.26f, 0.35f);
        veil.raycastTarget = false;
        var lockIcon = UIFactory.CreateImage("Lock", padlock, UIIcon.Lock, new Vector2(size * 0.44f, size * 0.44f));
        lockIcon.raycastTarget = false;
        padlock.sceneObject.SetActive(false);

        var cost = UIFactory.CreateRect(COST, rt, new Vector2(size * 0.6f, size * 0.22f));
        UIFactory.Place(cost, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(size * 0.6f, size * 0.22f));
        var costFace = cost.sceneObject.AddComponent<Image>();
        costFace.sprite = UISprites.roundedRect;
        costFace.type = Image.Type.Sliced;
        costFace.color = Palette.wallWarm;
        costFace.raycastTarget = false;
        var coin = UIFactory.CreateImage("Coin", cost, UIIcon.Coin, new Vector2(size * 0.17f, size * 0.17f));
        UIFactory.Place(coin.rectTransform!, new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(size * 0.17f, size * 0.17f));
        coin.raycastTarget = false;
        var costText = UIFactory.CreateLabel("Text", cost, "0", size * 0.13f, TextAnchor.MiddleCenter, Palette.text, new Vector2(size * 0.4f, size * 0.2f));
        UIFactory.Place(costText.rectTransform!, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(size * 0.38f, size * 0.2f));
        costText.fontStyle = FontStyle.Bold;
        cost.sceneObject.SetActive(false);

        return new Card(rt, button, picture, tick.sceneObject, video.sceneObject, padlock.sceneObject, cost.sceneObject, costText);
    }

    /// <summary>
    /// Null until the matching property is first read, then kept; later changes to the palette do
    /// not reach a sprite already drawn.
    /// </summary>
    static Sprite? ring, tabOn, tabOff;

    /// <summary>
    /// Turns drawn pixels into a sprite with the same border on all four sides, so a sliced image
    /// keeps its corners and stretches only the middle. The border must stay under half the
    /// picture, which is 32 for the 64 pixel art used here.
    /// </summary>
    static Sprite Nine(string name, PixelBuffer pixels, float border)
    {
        var tex = new Texture2D(pixels.width, pixels.height) { name = name };
        tex.SetPixels32(pixels.pixels);
        tex.Apply();
        var sprite = Sprite.Create(tex, 100f, new Vector4(border, border, border, border));
        sprite.name = name;
        return sprite;
    }

    /// <summary>A thick rounded ring for the tick, nine-sliced to any card.</summary>
    static Sprite RingSprite => ring ??= Nine("card_ring", Ring(), SpriteArt.RoundedRadius + 2);

    static PixelBuffer Ring()
    {
        var b = new PixelBuffer(64, 64);
        var c = new Vector2(32, 32);
        // Half extents of 31.5 about the centre 32 run from 0.5 to 63.5, which keeps the outline
        // inside the buffer. It is drawn white so that the image's colour alone decides the tint.
        b.Outline(p => Sdf.RoundedBox(p, c, new Vector2(31.5f, 31.5f), SpriteArt.RoundedRadius), Color.white, 7);
        return b;
    }

    /// <summary>The tab sprites: the shown grid's tab pink, the others soft lilac.</summary>
    public static Sprite TabOn => tabOn ??= Nine("tab_on", SpriteArt.RoundedRect(64, 64, SpriteArt.RoundedRadius, Palette.pink, Palette.Darker(Palette.pink, 0.28f), 5), SpriteArt.RoundedRadius + 2);
    /// <summary>
    /// Same size, radius and border as TabOn, so swapping the sprites does not shift the tab's
    /// corners.
    /// </summary>
    public static Sprite TabOff => tabOff ??= Nine("tab_off", SpriteArt.RoundedRect(64, 64, SpriteArt.RoundedRadius, Palette.Lighter(Palette.lilac, 0.5f), Palette.lilac, 5), SpriteArt.RoundedRadius + 2);

    /// <summary>A tab: its image swaps between the two tab sprites, its picture stays.</summary>
    public static Button Tab(string name, Transform parent, Sprite picture, Vector2 size)
    {
        var rt = UIFactory.CreateRect(name, parent, size);
        var face = rt.sceneObject.AddComponent<Image>();
        // Each tab starts in the unselected look; the caller puts TabOn on the one whose grid is
        // shown.
        face.sprite = TabOff;
        face.type = Image.Type.Sliced;
        // The icon is a square taken from the height alone: a 200 by 100 tab gets an 86 icon.
        var icon = UIFactory.CreateRect("Icon", rt, new Vector2(size.Y * 0.86f, size.Y * 0.86f)).sceneObject.AddComponent<Image>();
        icon.sprite = picture;
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.94f;
        return button;
    }

    /// <summary>A vertical scroll view holding a grid of <paramref name="columns"/> cards; the grid's height is set by whoever fills it.</summary>
    public static (ScrollRect scroll, RectTransform grid) Grid(string name, Transform parent, Vector2 size, int columns, float card = CARD, bool fitHeight = true)
    {
        var scroll = UIFactory.CreateScrollView(name, parent, size);
        var panel = scroll.GetComponent<Image>();
        if (panel != null) panel.color = Palette.Lighter(Palette.lilac, 0.78f);
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var grid = scroll.content!;
        // With fitHeight false the content's size fitter is removed at once, so it cannot
        // overwrite a height the caller sets. Otherwise a fitter that came with the scroll view
        // stays and sizes the content.
        if (!fitHeight)
        {
            var fitter = grid.GetComponent<ContentSizeFitter>();
            if (fitter != null) EngineObject.DestroyImmediate(fitter);
        }
        var layout = grid.sceneObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(card, card);
        layout.spacing = new Vector2(GAP, GAP);
        // The column count is fixed, so cards do not wrap to suit a narrow view. Four cards of 262
        // need 4 * 262 + 3 * 22 + 24 = 1138 in width; three rows need 3 * 262 + 2 * 22 + 32 = 862
        // in height.
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = columns;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.padding = new RectOffset(12, 12, 16, 16);
        return (scroll, grid);
    }

    /// <summary>The rounded card every room's grid sits on.</summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = UIFactory.CreatePanel(name, parent, Palette.wall, size);
        // The anchor is a point in the parent from 0 to 1 and the position an offset from it.
        UIFactory.Place(panel.rectTransform!, anchor, position, size);
        return panel.rectTransform!;
    }
}
