using System.Globalization;
using Engine;

namespace Game;

/// <summary>The photo album on disk. Only the reset's clearing so far.</summary>
public class Album
{
    public const int PHOTO_SLOTS = 9;

    /// <summary>The folder of the photo files, with a trailing slash.</summary>
    public static string? PHOTOS_PATH;

    /// <summary>Deletes the photo files of every slot; needs no album in the scene.</summary>
    public static void ClearAllPhotos()
    {
        if (string.IsNullOrEmpty(PHOTOS_PATH)) PHOTOS_PATH = Application.persistentDataPath + "/";
        for (int i = 0; i < PHOTO_SLOTS; i++)
        {
            string path = PHOTOS_PATH + "Photo-" + i.ToString(CultureInfo.InvariantCulture) + ".jpg";
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Album.ClearAllPhotos: " + e.Message);
            }
        }
    }
}
