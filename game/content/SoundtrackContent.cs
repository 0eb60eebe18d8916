/*
 * Registers two builders with Resources, one for the sound player's object and one for the ads
 * object. The sound builder hangs its audio sources on child objects, then uses reflection to copy
 * clips from the shared library into the public clip fields of SoundEffects and BathSounds. A
 * field's name is its key in the library, so renaming a field or a library entry breaks the link
 * at run time and not at compile time.
 */
using System.Reflection;
using Engine;
using Engine.Audio;

namespace Game;

/// <summary>
/// The "Soundtrack" template (the scene's sound player with its eight sources and every clip of the
/// run's clip library) and the "AdsHandler" template.
/// </summary>
public static class SoundtrackContent
{
    public const string SOUNDTRACK_TEMPLATE = "Soundtrack";

    /// <summary>Music sits quietly under the effects.</summary>
    public const float MUSIC_VOLUME = 0.35f;
    public const float FOREST_VOLUME = 0.5f;

    public static void Register()
    {
        Resources.Register(SOUNDTRACK_TEMPLATE, BuildSoundtrack);
        Resources.Register(AdsHandler.TEMPLATE, BuildAdsHandler);
    }

    static SceneObject BuildSoundtrack()
    {
        var clips = ClipLibrary.Shared;
        var root = new SceneObject(SOUNDTRACK_TEMPLATE);
        var sound = root.AddComponent<SoundEffects>();

        sound.audio_source = Source(root, "audio_source", null, 0.6f, loop: true, playOnAwake: false);
        sound.soundtrack_source = Source(root, "soundtrack_source", null, MUSIC_VOLUME, loop: true, playOnAwake: true);
        sound.effects_source = Source(root, "effects_source", null, 1f, loop: false, playOnAwake: false);
        sound.activity_source = Source(root, "activity_source", null, 0.8f, loop: false, playOnAwake: false);
        sound.foot_step_source = Source(root, "foot_step_source", null, 0.5f, loop: false, playOnAwake: false);
        // The three ambient clips are fetched by indexer, without the fallback Fill has: their
        // keys must be in the library, with at least one clip under them, or the build fails here.
        sound.ambient_forest = Source(root, "ambient_forest", clips["ambient_forest"][0], FOREST_VOLUME, loop: true, playOnAwake: true);
        // River and beach follow the player on the town map; silent until then.
        sound.ambient_beach = Source(root, "ambient_beach", clips["ambient_beach"][0], 0f, loop: true, playOnAwake: true);
        sound.ambient_river = Source(root, "ambient_river", clips["ambient_river"][0], 0f, loop: true, playOnAwake: true);

        // Leaves the sources set above alone, because ClipFields picks fields by type and an
        // AudioSource field does not match.
        Fill(sound, ClipFields, clips);
        sound.bath_sounds = root.AddComponent<BathSounds>();
        Fill(sound.bath_sounds, BathClipFields, clips);
        return root;
    }

    static void Fill(object record, IEnumerable<FieldInfo> fields, IReadOnlyDictionary<string, AudioClip[]> clips)
    {
        foreach (var field in fields)
        {
            // A field without a library entry is logged and keeps its default value; the remaining
            // fields are still filled.
            if (!clips.TryGetValue(field.Name, out var made)) { Log.Warning("Soundtrack: no clip for " + field.Name); continue; }
            // A single-clip field takes the first clip of its set; an array field gets the
            // library's own array, not a copy, so changing its elements would change the library
            // too.
            field.SetValue(record, field.FieldType == typeof(AudioClip) ? made[0] : made);
        }
    }

    /// <summary>The sound player's clip and clip-set fields: the names the library is keyed by.</summary>
    internal static IEnumerable<FieldInfo> ClipFields => ClipFieldsOf(typeof(SoundEffects));

    /// <summary>The bath's sound record's clip fields.</summary>
    internal static IEnumerable<FieldInfo> BathClipFields => ClipFieldsOf(typeof(BathSounds));

    static IEnumerable<FieldInfo> ClipFieldsOf(Type type)
    {
        // DeclaredOnly leaves out fields inherited from a base class, so a clip field moved to one
        // would no longer be filled.
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            if (f.FieldType == typeof(AudioClip) || f.FieldType == typeof(AudioClip[])) yield return f;
    }

    static AudioSource Source(SceneObject root, string name, AudioClip? clip, float volume, bool loop, bool playOnAwake)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(root.transform, false);
        var source = child.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.loop = loop;
        source.playOnAwake = playOnAwake;
        return source;
    }

    static SceneObject BuildAdsHandler()
    {
        var root = new SceneObject(AdsHandler.TEMPLATE);
        root.AddComponent<AdsHandler>();
        return root;
    }
}
