/*
 * Checks two intro components apart from the full intro: OrientationFix inside a small registered
 * scene, and IntroSoundController by a direct call.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Sdk.Tests.RootTests;

namespace Sdk.Tests.IntroTests;

public sealed class IntroComponentTests : IDisposable
{
    readonly SdkRun run = new();

    public void Dispose()
    {
        // The orientation is static and would carry over into later tests.
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        run.Dispose();
    }

    /// <summary>
    /// Only upright portrait changes the scale, from 2 to 0.3; upside-down portrait is left alone
    /// like landscape.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.Portrait, 0.3f)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, 2f)]
    [InlineData(ScreenOrientation.LandscapeLeft, 2f)]
    public void Upright_portrait_shrinks_both_logo_parts_keeping_their_depth(ScreenOrientation orientation, float expected)
    {
        Screen.orientation = orientation;
        Transform owl = null!, vexa = null!;
        var host = run.Start(0, ("scene", () => SceneTable.Register(0, "Intro", _ =>
        {
            owl = new SceneObject("owl").transform;
            vexa = new SceneObject("vexa").transform;
            // The depth of 5 differs from both possible results, so a fix that also scaled the
            // third axis would be noticed.
            owl.localScale = vexa.localScale = new Vector3(2f, 2f, 5f);
            var fix = new SceneObject("Fix").AddComponent<OrientationFix>();
            fix.owl = owl;
            fix.vexa = vexa;
        })));
        host.Step(1);
        Assert.Equal(new Vector3(expected, expected, 5f), owl.localScale);
        Assert.Equal(new Vector3(expected, expected, 5f), vexa.localScale);
    }

    [Fact]
    public void The_sound_controller_plays_the_intro_clip()
    {
        run.Start(null);
        var o = new SceneObject("Logo");
        var source = o.AddComponent<AudioSource>();
        // With this off, the source can be playing only because PlayIntroSound started it.
        source.playOnAwake = false;
        var sound = o.AddComponent<IntroSoundController>();
        sound.audioPlayer = source;
        sound.intro = AudioSynth.Tone("hoot", 440f, 0.5f);

        sound.PlayIntroSound();

        Assert.Same(sound.intro, source.clip);
        Assert.True(source.isPlaying);
    }
}
