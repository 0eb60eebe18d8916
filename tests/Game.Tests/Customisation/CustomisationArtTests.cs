/*
 * Paints the portraits, item icons and video badge twice, once with cell culling and once without,
 * and compares the pixels. Culling is a static switch, so it and the other statics are put back
 * after the test.
 */
using Engine;
using Engine.Rendering;

namespace Game.Tests.Customisation;

/// <summary>The painted pictures: skipping the cells far from each shape must not change a pixel.</summary>
public sealed class CustomisationArtTests : IDisposable
{
    public void Dispose()
    {
        CustomisationArt.Painter.cullCells = true;
        CustomisationArt.ResetStatics();
    }

    static Color32[][] PaintAll(bool cull)
    {
        // Both passes start from reset statics, so the second cannot lean on what the first left
        // behind.
        CustomisationArt.ResetStatics();
        CustomisationArt.Painter.cullCells = cull;
        var sprites = new List<Sprite>();
        foreach (var look in PlayerSkinContent.looks) sprites.Add(CustomisationArt.CharacterPortrait(look.skin));
        // The icons' shapes are the same for every character (only some colours follow the character).
        var dark = PlayerSkinContent.looks[0];
        foreach (var item in DressUpItemsContent.items)
        {
            var i = item;
            sprites.Add(CustomisationArt.Paint(item.type + "/" + item.name, p => i.icon(p, dark)));
        }
        foreach (var pet in Enum.GetValues<PetManager.PET_TYPE>()) sprites.Add(CustomisationArt.PetPortrait(pet));
        foreach (var car in Enum.GetValues<CarModel.CAR_MODEL>()) sprites.Add(CustomisationArt.CarPortrait(car));
        sprites.Add(CustomisationArt.VideoBadge);
        return sprites.Select(s => ((Texture2D)s.texture).GetPixels32()).ToArray();
    }

    [Fact]
    public void Every_picture_is_the_same_painted_cell_by_cell_as_over_the_whole_image()
    {
        var whole = PaintAll(cull: false);
        var culled = PaintAll(cull: true);
        // Both passes add their pictures in the same order, so equal indexes mean the same
        // picture, compared pixel by pixel.
        for (int i = 0; i < whole.Length; i++) Assert.Equal(whole[i], culled[i]);
    }
}
