/*
 * Checks two sound props: Speakers, whose particles and animator flag follow its play state, and
 * TimerSounds, whose clips must reach the mixer. Both tests bring up a headless scene through
 * SoundRun, then read component state or the loudness given by SoundRun.Peak. xUnit builds a new
 * instance for each test case, so each has its own run, which Dispose tears down.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Sounds;

public sealed class PropSoundTests : IDisposable
{
    readonly SoundRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Speakers_start_silent_and_show_their_particles_and_animation_only_while_playing()
    {
        Speakers speakers = null!;
        run.Start(S.MAIN_HOUSE, build: () =>
        {
            var prop = new SceneObject("Speakers");
            speakers = prop.AddComponent<Speakers>();
            var controller = new AnimatorController("Speakers");
            // The flag defaults to true, so reading false after the first frames shows that
            // Speakers cleared it itself.
            controller.AddParameter("Play", AnimatorControllerParameterType.Bool).defaultBool = true;
            controller.AddLayer("Base Layer");
            speakers.m_speakerAnimator = prop.AddComponent<Animator>();
            speakers.m_speakerAnimator.runtimeAnimatorController = controller;
            speakers.m_particles = [NewParticles(prop), NewParticles(prop)];
        });
        run.host!.Step(1);

        Assert.False(speakers.playState || speakers.m_speakerAnimator!.GetBool("Play"));
        Assert.All(speakers.m_particles, p => Assert.False(p.sceneObject.activeSelf));

        speakers.Play(true);
        Assert.True(speakers.playState && speakers.m_speakerAnimator.GetBool("Play"));
        Assert.All(speakers.m_particles, p => Assert.True(p.sceneObject.activeSelf));
    }

    static ParticleSystem NewParticles(SceneObject parent)
    {
        var notes = new SceneObject("Notes");
        notes.transform.SetParent(parent.transform, false);
        return notes.AddComponent<ParticleSystem>();
    }

    [Fact]
    public void The_countdown_plays_its_clips_on_the_scene_sound_player()
    {
        // Music is off so that Peak reads exactly 0 before the countdown; a playing soundtrack
        // would hide whether the clips are heard.
        var sound = run.Start(S.RACE_MINIGAME, musicEnabled: 0);
        // SoundRun keeps its game manager inactive, so the sound player is assigned by hand.
        GameManager.itself!.sound_effects = sound;
        var timer = new SceneObject("Countdown").AddComponent<TimerSounds>();
        timer.count = sound.game_countdown;
        timer.go = sound.game_go;

        Assert.Equal(0f, SoundRun.Peak());
        timer.PlayCount();
        Assert.True(SoundRun.Peak() > 0.01f);
        run.host!.StepSeconds(1f);
        timer.PlayGo();
        Assert.True(SoundRun.Peak() > 0.01f);
    }
}
