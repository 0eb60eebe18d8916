using Engine;

namespace VexaWORKS.Ads;

/// <summary>The panel offset as the Android side takes it.</summary>
public static class AdOffsetExtensions
{
    /// <summary>A new <c>com.vexaworks.ads.models.AdOffset</c> with its fields "x" and "y" set from the offset.</summary>
    public static JavaObject ToAndroidObject(this AdOffset offset)
    {
        var android = new JavaObject(Utils.ANDROID_AD_OFFSET_CLASS);
        android.Set("x", offset.x);
        android.Set("y", offset.y);
        return android;
    }
}
