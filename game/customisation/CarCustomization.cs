using System.Numerics;
using COLOR = Game.CustomizationItem.COLOR;
using ITEM = Game.CustomizationItem.CUSTOMIZATION_ITEM_TYPE;
using MODEL = Game.CarModel.CAR_MODEL;

namespace Game;

/// <summary>
/// The saved car document ("CarCustomization"): colours and wheel sets unlocked for every car, the car
/// models owned and made available by the race ladder, the selected model and each car's look.
/// Loaded once per run into <see cref="itself"/>.
/// </summary>
[Serializable]
public class CarCustomization
{
    public const string SAVE_KEY = "CarCustomization";

    public static CarCustomization? itself;

    public COLOR currentColor = COLOR.RED;
    public int currentWheels;
    public List<int>? wheelsUnlocked = new() { 0 };
    public List<COLOR>? colorsUnlocked = new() { COLOR.RED };
    public List<MODEL>? cars_unlocked = new() { MODEL.TRUCK };
    public List<MODEL>? cars_level_unlocked = new() { MODEL.TRUCK };
    public MODEL current_car_model = MODEL.TRUCK;
    public List<CarInfo>? cars_info = new();

    /// <summary>Loads the document once; nothing stored gives the defaults (not written here).</summary>
    public static void Init()
    {
        if (itself != null) return;
        itself = SavedDocument.Read<CarCustomization>(SAVE_KEY) ?? new CarCustomization();
        itself.wheelsUnlocked ??= new List<int>();
        itself.colorsUnlocked ??= new List<COLOR>();
        itself.cars_unlocked ??= new List<MODEL>();
        itself.cars_level_unlocked ??= new List<MODEL>();
        itself.cars_info ??= new List<CarInfo>();
        itself.cars_info.RemoveAll(info => info == null);
    }

    static CarCustomization Doc
    {
        get
        {
            Init();
            return itself!;
        }
    }

    /// <summary>The model's look, or a new unsaved one with the document's current colour and wheels.</summary>
    public static CarInfo GetCarInfo(MODEL model)
    {
        var doc = Doc;
        foreach (var info in doc.cars_info!)
            if (info.car_model == model) return info;
        return new CarInfo { car_model = model, current_color = doc.currentColor, current_wheels = doc.currentWheels };
    }

    /// <summary>Unlocks a colour or wheel set for every car and puts it on <paramref name="model"/>. The cost is not charged.</summary>
    public static void AddNewItem(MODEL model, ITEM type, COLOR color, int index, int cost)
    {
        var doc = Doc;
        if (type == ITEM.COLOR && !doc.colorsUnlocked!.Contains(color)) doc.colorsUnlocked.Add(color);
        else if (type == ITEM.WHEEL && !doc.wheelsUnlocked!.Contains(index)) doc.wheelsUnlocked.Add(index);
        SelectCurrent(model, type, color, index);
    }

    /// <summary>Puts an unlocked colour or wheel set on <paramref name="model"/> and saves; a locked one changes nothing.</summary>
    public static void SelectCurrent(MODEL model, ITEM type, COLOR color, int index)
    {
        var doc = Doc;
        var info = GetCarInfo(model);
        switch (type)
        {
            case ITEM.COLOR:
                if (!doc.colorsUnlocked!.Contains(color)) return;
                info.current_color = color;
                break;
            case ITEM.WHEEL:
                if (!doc.wheelsUnlocked!.Contains(index)) return;
                info.current_wheels = index;
                break;
        }
        int at = doc.cars_info!.FindIndex(i => i.car_model == model);
        if (at >= 0) doc.cars_info[at] = info;
        else doc.cars_info.Add(info);
        Save();
    }

    /// <summary>Owns the model (not written by itself).</summary>
    public static void AddNewCar(MODEL model)
    {
        var doc = Doc;
        if (!doc.cars_unlocked!.Contains(model)) doc.cars_unlocked.Add(model);
    }

    /// <summary>Makes the model available on the race ladder and saves.</summary>
    public static void AddLevelNewCar(MODEL model)
    {
        var doc = Doc;
        if (!doc.cars_level_unlocked!.Contains(model)) doc.cars_level_unlocked.Add(model);
        Save();
    }

    /// <summary>Selects and owns the model, and saves.</summary>
    public static void SelectCar(MODEL model)
    {
        Doc.current_car_model = model;
        AddNewCar(model);
        Save();
    }

    /// <summary>The palette point of a colour on the body texture; a value outside the palette gives the yellow point.</summary>
    public static Vector2 ReturnColorXY(COLOR color) => color switch
    {
        COLOR.RED => new Vector2(0.024f, 0.156f),
        COLOR.BLUE => new Vector2(0.089f, 0.151f),
        COLOR.CYAN => new Vector2(0.097f, 0.212f),
        COLOR.BLACK => new Vector2(0.030f, 0.781f),
        COLOR.WHITE => new Vector2(0.031f, 0.964f),
        COLOR.GREEN_BRIGHT => new Vector2(0.532f, 0.334f),
        COLOR.GREEN => new Vector2(0.089f, 0.470f),
        COLOR.YELLOW => new Vector2(0.463f, 0.278f),
        COLOR.VIOLET => new Vector2(0.909f, 0.280f),
        COLOR.PINK => new Vector2(0.974f, 0.343f),
        _ => new Vector2(0.463f, 0.278f),
    };

    static void Save()
    {
        if (itself != null) SavedDocument.Write(SAVE_KEY, itself);
    }
}

/// <summary>The look of one car model.</summary>
[Serializable]
public class CarInfo
{
    public MODEL car_model;
    public COLOR current_color;
    public int current_wheels;
}
