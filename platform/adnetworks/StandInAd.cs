using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.AdNetworks;

/// <summary>When the viewer may close a stand-in ad.</summary>
public enum StandInCloseMode
{
    /// <summary>The countdown badge turns into the ✕ when it ends.</summary>
    AfterCountdown,
    /// <summary>The ✕ shows from the start; closing before the end asks first, as it costs the reward.</summary>
    AnyTimeWithWarning,
    /// <summary>The ✕ shows from the start and closes at once.</summary>
    AnyTime,
}

/// <summary>What one full-screen stand-in ad shows and whom it tells what happened (all on the main thread).</summary>
public sealed class StandInAd
{
    /// <summary>The network's name, the card's title.</summary>
    public string network = "";
    /// <summary>The whole window's colour.</summary>
    public Color colour = Palette.roofBlue;
    /// <summary>The placement shown as "Ad · {placement}".</summary>
    public string placement = "";
    /// <summary>The kind of ad, as a viewer reads it ("Interstitial", "Rewarded video").</summary>
    public string type_text = "";
    /// <summary>Length of the countdown in real seconds.</summary>
    public double seconds = 5;
    /// <summary>Shows the reward bar: "Reward in N s", then "Reward earned!".</summary>
    public bool rewarded;
    public StandInCloseMode close_mode = StandInCloseMode.AfterCountdown;
    /// <summary>Closes by itself when the countdown ends (unattended runs).</summary>
    public bool auto_close;

    /// <summary>The card's size in layout pixels (1920 × 1080).</summary>
    public Vector2 card_size = new(960, 640);
    /// <summary>
    /// Fills the card in place of its toy and labels (the title stays): called with an empty holder
    /// stretched over the card each time this ad goes up. None keeps the stock card.
    /// </summary>
    public Action<RectTransform>? content;
    /// <summary>Every frame the ad is up, with the seconds it has played (held while the close warning shows).</summary>
    public Action<double>? onTick;
    /// <summary>A tap on the card at a screen point (origin bottom-left); true when the content took it, so <see cref="onClicked"/> is not called.</summary>
    public Func<Vector2, bool>? onCardTap;

    /// <summary>A tap on the card (not on the ✕).</summary>
    public Action? onClicked;
    /// <summary>The countdown ended (the ad played to its end).</summary>
    public Action? onCountdownEnded;
    /// <summary>The ad closed; the flag says whether the countdown had ended.</summary>
    public Action<bool>? onClosed;
}
