using Engine;
using VexaWORKS;

namespace Game;

/// <summary>The scene's ad lock: a locked selection cell or garage item asks for a rewarded ad through it.</summary>
public class SelectionAdLock : Behaviour
{
    public enum LOCK_TYPE { CHARACTER = 0, CAR_CUSTOMIZATION = 1, CHAR_CUSTOMIZATION = 2 }

    public LOCK_TYPE type;
    public SelectionScreenManager? screen_manager;
    public GarageCustomisation? garage_manager;
    /// <summary>The garage item waiting for its ad.</summary>
    public CustomizationItem? cus_item;
    public SceneList.SCENE_INDEX scene_type;

    public void Clicked() => AdServices.ShowAd(AdLocation.KEYWORD_WATCH_AD_BUTTON, AdCompleted);

    /// <summary>A completed ad unlocks what waits for it; anything else leaves it locked.</summary>
    public void AdCompleted(bool completed)
    {
        if (!completed) return;
        switch (type)
        {
            case LOCK_TYPE.CAR_CUSTOMIZATION:
                if (garage_manager != null && cus_item != null) garage_manager.ChooseItem(cus_item, true);
                if (cus_item != null) AnalyticsWrapper.TrackItemAdUnlock(cus_item.type.ToString());
                break;
            case LOCK_TYPE.CHARACTER:
                if (screen_manager != null) screen_manager.ChooseChar();
                TrackAd();
                break;
        }
        AnalyticsWrapper.TrackAdShown(AnalyticsWrapper.AD_TYPE.REWARDED, CurrentScene.Index);
    }

    /// <summary>Reports the ad unlock of the current cell's model.</summary>
    public void TrackAd()
    {
        scene_type = CurrentScene.Index;
        var cell = screen_manager != null ? screen_manager.current_selected : null;
        var model = cell != null ? cell.char_model : null;
        if (model == null) return;
        switch (scene_type)
        {
            case SceneList.SCENE_INDEX.CHARACTER_SELECTION:
                var skin = model.GetComponent<Skin>();
                if (skin != null) AnalyticsWrapper.TrackCharacterAdUnlock(skin.m_skin.ToString());
                break;
            case SceneList.SCENE_INDEX.CAR_SELECTION:
                var car = model.GetComponent<CarModel>();
                if (car != null) AnalyticsWrapper.TrackCarAdUnlock(car.car_model.ToString());
                break;
            case SceneList.SCENE_INDEX.PET_SELECTION:
                AnalyticsWrapper.TrackPetAdUnlock(model.type.ToString());
                break;
        }
    }

}
