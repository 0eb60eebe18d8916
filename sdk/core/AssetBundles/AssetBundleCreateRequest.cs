namespace VexaWORKS;

/// <summary>A running background bundle load.</summary>
public sealed class AssetBundleCreateRequest
{
    readonly Task<AssetBundle?> task;

    internal AssetBundleCreateRequest(Task<AssetBundle?> task) => this.task = task;

    public bool isDone => task.IsCompleted;

    /// <summary>The loaded bundle once done; null while loading or when the load failed.</summary>
    public AssetBundle? assetBundle => task.IsCompletedSuccessfully ? task.Result : null;
}
