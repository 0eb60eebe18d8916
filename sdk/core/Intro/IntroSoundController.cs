using Engine;
using Engine.Audio;

/// <summary>Plays the logo's sound; called by an event of the logo animation.</summary>
public class IntroSoundController : Behaviour
{
    public AudioSource? audioPlayer;
    public AudioClip? intro;

    public void PlayIntroSound()
    {
        if (audioPlayer == null) return;
        audioPlayer.clip = intro;
        audioPlayer.Play();
    }
}
