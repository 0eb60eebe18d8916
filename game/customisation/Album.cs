using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using StbImageSharp;

namespace Game;

/// <summary>
/// The photo album: a fixed row of slots, slot i being the JPEG "Photo-i.jpg" in the data folder and
/// the i-th slot button of the album screen. The screen opens over photo mode, shows the thumbnails,
/// enlarges one, deletes single photos and tells the player when every slot is taken. The start
/// screen's reset deletes the files through <see cref="ClearAllPhotos"/>. Reached through
/// <see cref="itself"/>.
/// </summary>
public class Album : Behaviour
{
    /// <summary>One slot's photo; the slot is free while it holds none.</summary>
    [Serializable]
    public class PHOTOS
    {
        public Texture2D? m_texture;
    }

    /// <summary>The reset clears this many slot files, whatever the album shows.</summary>
    public const int PHOTO_SLOTS = 9;
    /// <summary>A photo file whose header claims more pixels than this is refused before decoding.</summary>
    public const long MAX_PHOTO_PIXELS = 4096L * 4096;
    public const string EMPTY_MARK = "photoEmpty";
    public const string ENABLED_BOOL = "Enabled";
    public const string FULL_TITLE = "Your album is full!";
    public const string FULL_QUESTION = "Make room for a new photo?";

    public static Album? itself;

    /// <summary>The folder of the photo files, with a trailing slash.</summary>
    public static string? PHOTOS_PATH;

    public Button[] m_photosButtons = Array.Empty<Button>();
    public Button?[] m_photosButtonsClear = Array.Empty<Button?>();
    public PHOTOS[] m_photos = Array.Empty<PHOTOS>();
    public SceneObject? m_album;
    public Animator? m_animator;
    public Button? m_albumToggleButton;
    public Button? m_backToPhotoModeButton;
    public Button? m_closeButton;
    public SceneObject? m_enlargement;
    public RawImage? m_enlargementImage;
    public Button? m_turnOffEnlargement;
    public SceneObject? m_albumIsFull;
    public Button? m_albumIsFullAccept;
    public Button? m_albumIsFullDecline;

    // Slots whose file could not be read: warned about once, then left alone until a capture replaces it.
    bool[] unreadable = Array.Empty<bool>();

    protected override void Awake()
    {
        itself = this;
        PHOTOS_PATH = Application.persistentDataPath + "/";
    }

    protected override void Start()
    {
        if (m_album != null) m_animator = m_album.GetComponent<Animator>();
        int slots = m_photosButtons.Length;
        m_photos = new PHOTOS[slots];
        for (int i = 0; i < slots; i++) m_photos[i] = new PHOTOS();
        m_photosButtonsClear = new Button?[slots];
        unreadable = new bool[slots];
        LoadPhotos();
        Wire();
        if (m_enlargement != null) m_enlargement.SetActive(false);
        if (m_turnOffEnlargement != null) m_turnOffEnlargement.sceneObject.SetActive(false);
        SetPhotos();
        DisableItself();
    }

    void Wire()
    {
        if (m_backToPhotoModeButton != null) m_backToPhotoModeButton.onClick.AddListener(() =>
        {
            Sound(s => s.popup_out);
            if (PhotoMode.itself != null) PhotoMode.itself.SetPhotoModeActive(true);
            SetAlbumActive(false);
        });
        if (m_albumToggleButton != null) m_albumToggleButton.onClick.AddListener(() =>
        {
            Sound(s => s.popup_in);
            SetAlbumActive(true);
        });
        if (m_turnOffEnlargement != null) m_turnOffEnlargement.onClick.AddListener(() => SetEnlargementState(false));
        if (m_closeButton != null) m_closeButton.onClick.AddListener(() =>
        {
            Sound(s => s.popup_out);
            SetAlbumActive(false);
            if (m_albumToggleButton != null) m_albumToggleButton.sceneObject.SetActive(false);
            // Closing leaves photo mode too, so nobody is left in a camera view without its panel.
            if (PhotoMode.itself != null) PhotoMode.itself.SetPhotoModeActive(false);
        });
        if (m_albumIsFullAccept != null) m_albumIsFullAccept.onClick.AddListener(() => GoToClearAlbum(true));
        if (m_albumIsFullDecline != null) m_albumIsFullDecline.onClick.AddListener(() =>
        {
            if (m_albumIsFull != null) m_albumIsFull.SetActive(false);
        });
        for (int i = 0; i < m_photosButtons.Length; i++)
        {
            int slot = i;
            var button = m_photosButtons[i];
            if (button == null) continue;
            button.onClick.AddListener(() =>
            {
                SetEnlargementIndex(slot);
                SetEnlargementState(true);
            });
            var clear = ClearButtonOf(button);
            if (clear != null) clear.onClick.AddListener(() => ClearPhoto(slot));
        }
    }

    void Sound(Func<SoundEffects, Engine.Audio.AudioClip?> clip)
    {
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (sounds != null) sounds.PlayOneShot(clip(sounds));
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
        foreach (var photo in m_photos)
            if (photo != null && photo.m_texture != null) photo.m_texture.Destroy();
    }

    // ---- files ----

    /// <summary>The file of slot <paramref name="slot"/>: "Photo-" + the slot in decimal + ".jpg" in the photo folder.</summary>
    public static string PhotoPath(int slot)
    {
        if (string.IsNullOrEmpty(PHOTOS_PATH)) PHOTOS_PATH = Application.persistentDataPath + "/";
        return PHOTOS_PATH + "Photo-" + slot.ToString(CultureInfo.InvariantCulture) + ".jpg";
    }

    /// <summary>The photo at <paramref name="path"/> as a texture; none for an empty path, no file, or a file that is no photo (with a warning).</summary>
    public static Texture2D? LoadTexture(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var texture = new Texture2D(1, 1, TextureFormat.RGB24, false) { name = Path.GetFileName(path) };
        var problem = Decode(path, texture);
        if (problem == null) return texture;
        texture.Destroy();
        if (problem.Length > 0) Log.Warning("Album.LoadTexture: " + path + " " + problem);
        return null;
    }

    /// <summary>
    /// Reads and decodes the file into <paramref name="into"/>: null when it did, "" when no file is
    /// there, otherwise why it cannot be shown. Touches nothing shared, so it runs on any thread.
    /// </summary>
    static string? Decode(string path, Texture2D into)
    {
        if (Directory.Exists(path)) return "is a folder, not a photo";
        byte[] data;
        try
        {
            if (!File.Exists(path)) return "";
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message;
        }
        if (data.Length == 0) return "is empty";
        if (!ImageCodec.IsImage(data)) return "is not a photo";
        try
        {
            using var probe = new MemoryStream(data, writable: false);
            var info = ImageInfo.FromStream(probe);
            if (info == null) return "has a damaged header";
            if (info.Value.Width <= 0 || info.Value.Height <= 0 || (long)info.Value.Width * info.Value.Height > MAX_PHOTO_PIXELS)
                return "is too large: " + info.Value.Width + " x " + info.Value.Height;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return "has a damaged header";
        }
        // A photo is written whole and ends with the end-of-image mark; without it the file was cut short.
        if (data[^2] != 0xFF || data[^1] != 0xD9) return "is cut short";
        return into.LoadImage(data) ? null : "is damaged";
    }

    /// <summary>
    /// Reads the file of every free slot (those already holding a photo are not read again), decoding
    /// them side by side on worker threads; the textures are made here and filled there.
    /// </summary>
    public void LoadPhotos()
    {
        if (unreadable.Length != m_photos.Length) Array.Resize(ref unreadable, m_photos.Length);
        var pending = new List<(int slot, string path, Texture2D texture)>();
        for (int i = 0; i < m_photos.Length; i++)
            if (m_photos[i].m_texture == null && !unreadable[i])
            {
                string path = PhotoPath(i);
                pending.Add((i, path, new Texture2D(1, 1, TextureFormat.RGB24, false) { name = Path.GetFileName(path) }));
            }
        if (pending.Count == 0) return;
        var problems = new string?[pending.Count];
        Parallel.For(0, pending.Count, k => problems[k] = Decode(pending[k].path, pending[k].texture));
        for (int k = 0; k < pending.Count; k++)
        {
            var (slot, path, texture) = pending[k];
            var problem = problems[k];
            if (problem == null)
            {
                m_photos[slot].m_texture = texture;
                continue;
            }
            texture.Destroy();
            if (problem.Length == 0) continue;
            unreadable[slot] = true;
            Log.Warning("Album.LoadPhotos: " + path + " " + problem + "; the slot stays free");
        }
    }

    /// <summary>A capture wrote slot <paramref name="slot"/>: its photo is <paramref name="photo"/>, without reading the file again.</summary>
    public void TakePhoto(int slot, Texture2D photo)
    {
        if ((uint)slot >= (uint)m_photos.Length) return;
        if (m_photos[slot].m_texture != null) m_photos[slot].m_texture!.Destroy();
        m_photos[slot].m_texture = photo;
        if (slot < unreadable.Length) unreadable[slot] = false;
    }

    /// <summary>A capture could not write slot <paramref name="slot"/>: whatever stands at its path is not read until a capture replaces it.</summary>
    public void SkipUntilReplaced(int slot)
    {
        if ((uint)slot < (uint)unreadable.Length) unreadable[slot] = true;
    }

    // ---- slots ----

    /// <summary>The slot's clear button: the second button in its hierarchy (the slot button itself is the first).</summary>
    static Button? ClearButtonOf(Button slot)
    {
        var buttons = slot.GetComponentsInChildren<Button>(true);
        return buttons.Length > 1 ? buttons[1] : null;
    }

    /// <summary>Reads the free slots' files, then shows each slot as a photo or as its empty mark.</summary>
    public void SetPhotos()
    {
        LoadPhotos();
        for (int i = 0; i < m_photosButtons.Length && i < m_photos.Length; i++)
        {
            var button = m_photosButtons[i];
            if (button == null) continue;
            if (m_photosButtonsClear[i] == null)
            {
                m_photosButtonsClear[i] = ClearButtonOf(button);
                if (m_photosButtonsClear[i] != null) m_photosButtonsClear[i]!.sceneObject.SetActive(false);
            }
            var thumbnail = button.GetComponentInChildren<RawImage>(true);
            var empty = button.transform.Find(EMPTY_MARK);
            var clear = m_photosButtonsClear[i];
            var texture = m_photos[i].m_texture;
            bool free = texture == null;
            if (empty != null) empty.sceneObject.SetActive(free);
            if (clear != null) clear.sceneObject.SetActive(!free);
            button.interactable = !free;
            if (thumbnail == null) continue;
            if (free) thumbnail.color = new Color(1, 1, 1, 0);
            else
            {
                thumbnail.texture = texture;
                thumbnail.color = Color.white;
            }
        }
    }

    /// <summary>The lowest free slot; when every slot is taken the full notice shows and the answer is −1.</summary>
    public int FindFreeSlot()
    {
        for (int i = 0; i < m_photos.Length; i++)
            if (m_photos[i].m_texture == null) return i;
        if (m_albumIsFull != null) m_albumIsFull.SetActive(true);
        return -1;
    }

    /// <summary>Opens (true) or closes the album screen; closing lets its animation run out and end in <see cref="DisableItself"/>.</summary>
    public static void SetAlbumActive(bool state)
    {
        var album = itself;
        if (album == null) return;
        if (state)
        {
            if (PhotoMode.itself != null) PhotoMode.itself.state = PhotoMode.PHOTO_MODE_STATE.ALBUM;
            if (album.m_album != null) album.m_album.SetActive(true);
            PhotoMode.SetPanelState(false);
        }
        if (album.m_animator != null && album.m_animator.isInitialized) album.m_animator.SetBool(ENABLED_BOOL, state);
        if (album.m_albumToggleButton != null) album.m_albumToggleButton.sceneObject.SetActive(!state);
        if (album.m_backToPhotoModeButton != null) album.m_backToPhotoModeButton.sceneObject.SetActive(state);
    }

    /// <summary>The full notice's answer: yes opens the album; either way the notice goes.</summary>
    public void GoToClearAlbum(bool state)
    {
        if (state) SetAlbumActive(true);
        if (m_albumIsFull != null) m_albumIsFull.SetActive(false);
    }

    /// <summary>
    /// Deletes the photo of a slot that holds one and whose file is there; a file that cannot be
    /// deleted keeps its photo (with a warning).
    /// </summary>
    public void ClearPhoto(int index)
    {
        if ((uint)index >= (uint)m_photos.Length || m_photos[index].m_texture == null) return;
        string path = PhotoPath(index);
        if (!File.Exists(path)) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Album.ClearPhoto: could not delete " + path + ": " + e.Message);
            return;
        }
        m_photos[index].m_texture!.Destroy();
        m_photos[index].m_texture = null;
        SetPhotos();
    }

    /// <summary>Deletes the photo files of slots 0 to 8; needs no album in the scene and leaves every album's photos as they are.</summary>
    public static void ClearAllPhotos()
    {
        for (int i = 0; i < PHOTO_SLOTS; i++)
        {
            string path = PhotoPath(i);
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Album.ClearAllPhotos: could not delete " + path + ": " + e.Message);
            }
        }
    }

    public void SetEnlargementIndex(int index)
    {
        if (m_enlargementImage != null && (uint)index < (uint)m_photos.Length) m_enlargementImage.texture = m_photos[index].m_texture;
    }

    /// <summary>Shows (true) or hides the enlarged photo and its close button; the album's close button the other way.</summary>
    public void SetEnlargementState(bool state)
    {
        if (m_turnOffEnlargement != null) m_turnOffEnlargement.sceneObject.SetActive(state);
        if (m_enlargement != null) m_enlargement.SetActive(state);
        if (m_closeButton != null) m_closeButton.sceneObject.SetActive(!state);
    }

    /// <summary>The end of the closing animation: the screen goes inactive.</summary>
    public void DisableItself()
    {
        if (m_album != null) m_album.SetActive(false);
    }
}
