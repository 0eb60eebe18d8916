using Engine;
using VexaWORKS;

namespace Game;

/// <summary>In the scenes one returns to from dressing up, raises the game event of having dressed up.</summary>
public class TrackDressupEvent : Behaviour
{
    public Transform? m_dressupRadiusCont;

    protected override void Start()
    {
        int last = SavedData.GetInt(SceneList.LAST_LEFT_SCENE_KEY, (int)SceneList.SCENE_INDEX.MAIN_MAP);
        if (last == (int)SceneList.SCENE_INDEX.PET_SELECTION || last == (int)SceneList.SCENE_INDEX.CHARACTER_SELECTION)
            EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.ENTER_DRESSUP, m_dressupRadiusCont, null));
    }
}
