using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game;

/// <summary>
/// The panel that announces a finished mission: its name, the reward (a tool with its icon, or a
/// number of pieces with the coin icon) and continue. It freezes the game around it; continue shows
/// an interstitial, hands the reward out, saves the chain and starts the next mission.
/// </summary>
public class MissionCompleteUI : Behaviour
{
    public const string POP_TRIGGER = "Pop";
    public const string POP_OFF_TRIGGER = "PopOff";
    /// <summary>Dropped reward pieces land this far (at most, on each horizontal axis) from the player.</summary>
    public const float REWARD_SCATTER = 0.5f;

    public static MissionCompleteUI? itself;

    public Label? m_missionTitle;
    public Label? m_rewardItemText;
    public Image? m_rewardItemIcon;
    public Image? m_rewardItemCont;
    public Image? m_coinIconImage;
    public Button? m_continueBtn;
    public Image? m_backgroundImage;
    public Animator? m_CompletionAnimator;
    public MissionReward? m_reward;
    public bool missionCompleteUIisEnabled;

    protected override void Awake()
    {
        itself = this;
        m_backgroundImage = GetComponent<Image>();
        m_CompletionAnimator = GetComponent<Animator>();
        if (m_backgroundImage != null) m_backgroundImage.raycastTarget = false;
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    public bool IsMissionCompleteEnabled() => missionCompleteUIisEnabled;

    /// <summary>Opens the panel for a finished mission; the game around it stops.</summary>
    public void SetMissionCompletionUIActive(Mission? mission)
    {
        if (mission == null) return;
        if (m_backgroundImage != null) m_backgroundImage.raycastTarget = true;
        var building = BuildingUI.itself;
        if (building != null) building.SetBuildingTableUIActive(false);
        UISystem.currentMenuState = UISystem.MENU_STATE.MISSION_COMPLETE;
        var player = GameManager.ReturnPlayerRefrence();
        var manager = GameManager.itself;
        // The town car's driver sits in the CANT_WALK state (DRIVING is a mount's): the car knows it is driven.
        if (manager != null && manager.m_carController != null && manager.m_carController.isBeingDriven)
            manager.m_carController.ExitCar();
        missionCompleteUIisEnabled = true;
        var sound = manager != null ? manager.sound_effects : null;
        if (sound != null) sound.PlayOneShot(sound.quest_complete);
        if (Butterfly.m_catchedButterfly != null) Butterfly.m_catchedButterfly.EndInteraction();
        m_reward = mission.ReturnReward();
        // A rider keeps riding: the screen leaves a mounted player's state alone, here as below.
        if (building != null) building.SetBuildingUIOff(true, player == null || !player.isMounted);
        if (CollectionUI.itself != null) CollectionUI.itself.ToggleCollectionUI(false);
        if (PhotoMode.itself != null) PhotoMode.itself.SetPhotoModeActive(false);
        var missions = MissionManager.itself;
        if (missions != null) missions.DisableMissions();
        if (m_missionTitle != null) m_missionTitle.text = mission.ReturnMissionName();
        if (m_CompletionAnimator != null) m_CompletionAnimator.SetTrigger(POP_TRIGGER);
        ShowReward(m_reward);
        if (player != null && !player.isMounted)
        {
            player.Interrupt();
            player.DeselectPickedItem();
            player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
        }
    }

    /// <summary>A tool shows its icon in its frame; pieces show their count beside the coin icon; otherwise only the name.</summary>
    void ShowReward(MissionReward? reward)
    {
        if (reward == null)
        {
            SetShown(m_rewardItemText, false);
            SetShown(m_rewardItemIcon, false);
            SetShown(m_rewardItemCont, false);
            SetShown(m_coinIconImage, false);
            return;
        }
        SetShown(m_rewardItemText, true);
        if (m_rewardItemText != null) m_rewardItemText.text = reward.rewardName;
        int count = reward.rewardResource != null ? reward.rewardResource.resourceCount : 0;
        if (reward.tool != PlayerToolManager.PLAYER_TOOLS.EMPTY)
        {
            if (m_rewardItemIcon != null) m_rewardItemIcon.sprite = reward.m_rewardIcon;
            SetShown(m_coinIconImage, false);
            SetShown(m_rewardItemIcon, true);
            SetShown(m_rewardItemCont, true);
        }
        else if (count != 0)
        {
            SetShown(m_rewardItemIcon, false);
            SetShown(m_rewardItemCont, false);
            if (m_rewardItemText != null) m_rewardItemText.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SetShown(m_coinIconImage, true);
        }
        else
        {
            SetShown(m_rewardItemIcon, false);
            SetShown(m_rewardItemCont, false);
            SetShown(m_coinIconImage, false);
        }
    }

    static void SetShown(Component? c, bool shown)
    {
        if (c != null) c.sceneObject.SetActive(shown);
    }

    /// <summary>
    /// Continue (bound to the continue button): pays the reward, saves the chain and starts the next
    /// mission. It acts only while the panel is shown, so a second press cannot save and pay again.
    /// </summary>
    public void SetAnimationInActive()
    {
        if (!missionCompleteUIisEnabled) return;
        if (m_backgroundImage != null) m_backgroundImage.raycastTarget = false;
        if (AdsHandler.itself != null) AdsHandler.itself.ShowInterstitial();
        if (m_CompletionAnimator != null) m_CompletionAnimator.SetTrigger(POP_OFF_TRIGGER);
        var player = GameManager.ReturnPlayerRefrence();
        var missions = MissionManager.itself;
        var finished = missions != null && missions.m_currentMission != null ? missions.m_currentMission.m_mission : null;
        if (finished != null && finished.IsTransit() && player != null) player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
        if (QuestArrow.itself != null) QuestArrow.itself.SetQuestArrowEnabled(true);
        if (missions != null)
        {
            missions.missionsState = MissionManager.MISSIONS_STATE.ENABLED;
            missions.SetMissionUIActive(true);
        }
        // Lowered before the save: a next mission that completes at once opens the panel again.
        missionCompleteUIisEnabled = false;
        var reward = m_reward;
        if (missions != null) missions.SaveProgress(true);
        if (!missionCompleteUIisEnabled)
        {
            if (UISystem.currentMenuState == UISystem.MENU_STATE.MISSION_COMPLETE) UISystem.currentMenuState = UISystem.MENU_STATE.NONE;
            if (player != null && !player.isMounted) player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        }
        GiveReward(reward, player);
    }

    static void GiveReward(MissionReward? reward, PlayerController? player)
    {
        if (reward == null) return;
        var manager = GameManager.itself;
        var sound = manager != null ? manager.sound_effects : null;
        if (sound != null) sound.PlayOneShot(sound.item_received);
        if (reward.tool != PlayerToolManager.PLAYER_TOOLS.EMPTY)
        {
            if (PlayerToolManager.itself != null) PlayerToolManager.itself.AddNewTool(reward.tool, true);
            return;
        }
        var resource = reward.rewardResource;
        if (resource == null || resource.resourceCount <= 0 || player == null) return;
        var resources = ResourceSystem.itself;
        var loot = resources != null ? resources.ReturnLootObject(resource.resourceType) : null;
        if (loot == null) return;
        var at = player.transform.position;
        for (int i = 0; i < resource.resourceCount; i++)
        {
            var offset = new Vector3(Rng.Range(-REWARD_SCATTER, REWARD_SCATTER), 0, Rng.Range(-REWARD_SCATTER, REWARD_SCATTER));
            var piece = Instantiate(loot.sceneObject, at + offset, Quaternion.Identity).GetComponent<LootableObject>();
            if (piece != null) piece.DropLoot(at, false);
        }
    }

    protected override void Update()
    {
        var manager = GameManager.itself;
        if (manager == null || !manager.CheckIfJoystickConnected() || m_continueBtn == null || !missionCompleteUIisEnabled
            || !m_continueBtn.sceneObject.activeInHierarchy) return;
        if (!Input.GetKeyDown(KeyCode.JoystickButton1)) return;
        m_continueBtn.onClick.Invoke();
        UISystem.currentMenuState = UISystem.MENU_STATE.NONE;
    }
}
