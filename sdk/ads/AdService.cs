namespace VexaWORKS;

/// <summary>
/// The base of every ad-network adapter, as far as the mediation's start-up, frame step and pause
/// hand-off use it.
/// </summary>
public abstract class AdService
{
    /// <summary>The configuration's <c>ad_network_id</c> this adapter serves.</summary>
    public abstract int service_id { get; }
    public string title = "";
    /// <summary>The configuration entry the adapter was last set up from.</summary>
    public AppConfigAdNetwork? data;

    public virtual void SetData(AppConfigAdNetwork data) => this.data = data;
    public virtual void Init() { }
    public virtual void Update() { }
    public virtual void OnApplicationPause(bool paused) { }
}
