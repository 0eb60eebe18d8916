using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// One minigame heart bar: a live picture of the character's head (filmed by its own camera into a
/// render texture), a name, hearts that turn pale when lost, and an emote bubble.
/// </summary>
public class PlayerHealth : Behaviour
{
    public enum HEALTH_BAR_TYPE { OPPONENT = 0, MAIN_PLAYER = 1 }

    public const string MAIN_PLAYER_NAME = "You";
    /// <summary>Where the head copy sits in front of its camera.</summary>
    public static readonly Vector3 headOffset = new(0, -0.9f, 1);
    /// <summary>How long a heart's loss effect lives, seconds.</summary>
    public const float LOSS_FX_TIME = 0.6f;

    // Set on the template.
    public RawImage? m_rawImage;
    public Camera? m_characterRenderer;
    public SceneObject? m_emojiEmote;
    public Sprite? m_heartActive;
    public Sprite? m_heartInActive;
    public Transform? m_health;
    public SceneObject? m_healthLooseFX;
    public Label? m_nameLabel;

    public List<Image> m_healthIcons = new();
    public SceneObject? m_headObject;
    public int currentHealth;
    public HEALTH_BAR_TYPE barType;
    RenderTexture? headTexture;

    /// <summary>The bar's set-up: the head under its camera, the name, the hearts and the head's render texture.</summary>
    public void SetUp(SceneObject? headPrefab, HEALTH_BAR_TYPE type, string name)
    {
        barType = type;
        if (headPrefab != null && m_characterRenderer != null)
        {
            m_headObject = Instantiate(headPrefab, m_characterRenderer.transform);
            m_headObject.transform.localPosition = headOffset;
            if (type == HEALTH_BAR_TYPE.MAIN_PLAYER)
                m_headObject.transform.localRotation = Mathx.Euler(0, -m_headObject.transform.localEulerAngles.Y, 0);
        }
        if (m_nameLabel != null) m_nameLabel.text = type == HEALTH_BAR_TYPE.MAIN_PLAYER ? MAIN_PLAYER_NAME : name;

        m_healthIcons = m_health != null ? new List<Image>(m_health.GetComponentsInChildren<Image>(true)) : new List<Image>();
        currentHealth = m_healthIcons.Count;
        RefreshHealth();

        if (m_characterRenderer == null) return;
        float width = Screen.width, height = Screen.height;
        m_characterRenderer.orthographic = true;
        m_characterRenderer.orthographicSize = width / (width / height) / 2000f;
        int side = Math.Max(1, Screen.width / 4);
        ReleaseTexture();
        headTexture = new RenderTexture(side, side, 16, RenderTextureFormat.ARGB32) { name = "HealthBarHead" };
        headTexture.Create();
        m_characterRenderer.targetTexture = headTexture;
        if (m_rawImage != null) m_rawImage.texture = headTexture;
    }

    /// <summary>One heart less, with its loss effect on the heart just lost. At no hearts nothing changes.</summary>
    public void RemoveHealthPoint()
    {
        if (currentHealth <= 0)
        {
            Log.Warning("PlayerHealth.RemoveHealthPoint: no heart left to remove");
            return;
        }
        currentHealth -= 1;
        if (m_healthLooseFX != null && m_health != null && currentHealth < m_healthIcons.Count && m_healthIcons[currentHealth] != null)
        {
            var fx = Instantiate(m_healthLooseFX, m_health);
            fx.transform.position = m_healthIcons[currentHealth].transform.position;
            Destroy(fx, LOSS_FX_TIME);
        }
        RefreshHealth();
    }

    public void AddHealthPoint()
    {
        currentHealth += 1;
        RefreshHealth();
    }

    /// <summary>Hearts below the current health are full, the rest pale.</summary>
    public void RefreshHealth()
    {
        for (int i = 0; i < m_healthIcons.Count; i++)
            if (m_healthIcons[i] != null) m_healthIcons[i].sprite = i < currentHealth ? m_heartActive : m_heartInActive;
    }

    public int ReturnHealth() => currentHealth;

    public void CallEmoji()
    {
        if (m_emojiEmote != null) m_emojiEmote.SetActive(true);
    }

    public void TurnOffEmoji()
    {
        if (m_emojiEmote != null) m_emojiEmote.SetActive(false);
    }

    void ReleaseTexture()
    {
        if (headTexture == null) return;
        if (m_characterRenderer != null && m_characterRenderer.targetTexture == headTexture) m_characterRenderer.targetTexture = null;
        headTexture.Release();
        headTexture = null;
    }

    protected override void OnDestroy() => ReleaseTexture();
}
