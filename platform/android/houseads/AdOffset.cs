namespace Platform.Android.HouseAds;

/// <summary>The engine's panel offset, the Java class "com.vexaworks.ads.models.AdOffset": pixels from the panel's default place.</summary>
public sealed class AdOffset
{
    public const string CLASS_NAME = "com.vexaworks.ads.models.AdOffset";

    public int x;
    public int y;

    public override string ToString() => "AdOffset(" + x + ", " + y + ")";
}
