using Engine;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// The race's unlock screen: the car of the track just raced becomes available, and a rewarded ad (or
/// nothing, with rewarded ads off) puts the player in it at once.
/// </summary>
public class CarsUnlockManager : Behaviour
{
    public Image? car_icon_image;
    public SceneObject? button_ob_with_ad, button_ob_without_ad;
    /// <summary>Portraits and car templates by track number.</summary>
    public Sprite[] cars_sprites = Array.Empty<Sprite>();
    public SceneObject[] cars_prefabs = Array.Empty<SceneObject>();
    public int current_race_track;
    public CarModel? new_car_model;
    public bool adsNotEnabled;

    protected override void Start()
    {
        Show(button_ob_with_ad, true);
        Show(button_ob_without_ad, false);
        if (!AdServices.RewardedAdsEnabled)
        {
            Show(button_ob_with_ad, false);
            Show(button_ob_without_ad, true);
            adsNotEnabled = true;
        }
        int track = NewRaceManager.itself != null ? NewRaceManager.itself.current_track_num : 0;
        current_race_track = Math.Clamp(track, 0, Math.Max(0, cars_prefabs.Length - 1));
        if (car_icon_image != null && current_race_track < cars_sprites.Length) car_icon_image.sprite = cars_sprites[current_race_track];
        new_car_model = current_race_track < cars_prefabs.Length && cars_prefabs[current_race_track] != null
            ? cars_prefabs[current_race_track].GetComponent<CarModel>() : null;
        if (new_car_model == null) return;
        CarCustomization.Init();
        if (CarCustomization.itself!.cars_level_unlocked!.Contains(new_car_model.car_model))
        {
            Continue();
            return;
        }
        CarCustomization.AddLevelNewCar(new_car_model.car_model);
        var sounds = CurrentScene.Sounds;
        if (sounds != null) sounds.PlayOneShot(sounds.podium_reward);
    }

    /// <summary>"Use it now": with rewarded ads off at once, else after the ad.</summary>
    public void UseCar()
    {
        if (adsNotEnabled)
        {
            AdCompleted(true);
            return;
        }
        if (new_car_model != null) AnalyticsWrapper.TrackCarAdUnlockDuringRace(new_car_model.car_model.ToString());
        AdServices.ShowAd(AdLocation.KEYWORD_WATCH_AD_BUTTON, AdCompleted);
    }

    /// <summary>A completed ad selects the new car and moves on; otherwise the panel stays.</summary>
    public void AdCompleted(bool completed)
    {
        if (!completed) return;
        if (new_car_model != null) CarCustomization.SelectCar(new_car_model.car_model);
        Continue();
    }

    public void Continue()
    {
        if (NewRaceManager.itself != null) NewRaceManager.itself.NextRace();
        sceneObject.SetActive(false);
    }

    static void Show(SceneObject? o, bool state)
    {
        if (o != null) o.SetActive(state);
    }
}
