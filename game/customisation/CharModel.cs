using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>A selectable model of a selection scene (a character, a pet, a car) or a piece of furniture.</summary>
public class CharModel : Behaviour
{
    /// <summary>The portrait its cell shows.</summary>
    public Sprite? char_icon;
    public bool locked_with_ad;
    /// <summary>Cars: locked until the race ladder reaches the model.</summary>
    public bool locked_with_level;
    /// <summary>House decoration: the piece on show.</summary>
    public bool isSelected;
    /// <summary>Cars: the seat the player is put on.</summary>
    public Transform? target_transform;
    public PetManager.PET_TYPE type;

    protected override void Awake()
    {
        var pet = GetComponent<PlayerPet>();
        if (pet != null) type = pet.petType;
    }
}
