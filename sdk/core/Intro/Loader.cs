using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;

/// <summary>
/// The intro's loader: loads the next scene in the background with activation held back while the
/// logo plays; when the logo has ended it lets the scene activate at once, or shows the progress bar
/// and lets it activate when the bar reports done.
/// </summary>
public class Loader : Behaviour
{
    /// <summary>The build index loaded when <see cref="sceneToLoad"/> is empty (the start screen).</summary>
    public const int DEFAULT_BUILD_INDEX = 1;
    /// <summary>How long past its length the logo may still play before the loader stops waiting for it.</summary>
    public const float LOGO_END_GRACE = 0.5f;

    public SceneObject? progressBarHolder;
    public ProgressBar? progressBar;
    public AsyncOperation? asyncOperation;
    public string sceneToLoad = "";
    public float progressValue;
    public float timer;
    public Animator? animator;
    public string animName = "owl_full_4";
    /// <summary>The logo animation's length in seconds, set with the scene.</summary>
    public float logoLength = 4f;

    float logoTime;
    bool logoOverrun;
    bool fallbackLoaded;
    bool loaderShown;

    protected override void Awake()
    {
        if (progressBar != null)
        {
            progressBar.UpdateBar();
            progressBar.Value = progressValue;
        }
        if (progressBarHolder != null) progressBarHolder.SetActive(false);
        StartCoroutine(LoadMap());
    }

    /// <summary>The loading routine: starts the held-back load one frame in and follows its progress.</summary>
    public IEnumerator LoadMap()
    {
        yield return null;
        asyncOperation = string.IsNullOrEmpty(sceneToLoad)
            ? SceneManager.LoadSceneAsync(DEFAULT_BUILD_INDEX)
            : SceneManager.LoadSceneAsync(sceneToLoad);
        asyncOperation.allowSceneActivation = false;
        while (!asyncOperation.isDone)
        {
            float p = asyncOperation.progress;
            progressValue = Math.Clamp(p / 0.9f, 0f, 1f);
            if (p < 0.9f) timer = 0f;
            yield return null;
        }
    }

    protected override void Update()
    {
        // Unscaled: the safety timer must still run out while the game's time is stopped.
        logoTime += Time.unscaledDeltaTime;

        if (LogoEnded() && !LoaderShown)
        {
            if (progressValue < 1f) ShowLoader();
            else AllowActivation();
        }

        if (asyncOperation != null)
        {
            timer += Time.deltaTime;
            if (progressBar != null)
                progressBar.Value = progressBar.Value + (progressValue - progressBar.Value) * Math.Clamp(timer, 0f, 1f);
            CheckLoadStarted();
        }
    }

    /// <summary>
    /// The logo has ended when the animator has left its playing state. A logo that is missing, or
    /// still playing well past its length, counts as ended then, so the intro never waits forever.
    /// </summary>
    bool LogoEnded()
    {
        if (animator != null && !animator.GetCurrentAnimatorStateInfo(0).IsName(animName)) return true;
        if (logoTime < logoLength + LOGO_END_GRACE) return false;
        if (!logoOverrun)
        {
            logoOverrun = true;
            Log.Warning(animator == null
                ? "Loader: no logo animation; continuing after the logo's length"
                : "Loader: the logo state \"" + animName + "\" did not end within its length; continuing");
        }
        return true;
    }

    /// <summary>
    /// A load that has not moved at all by the logo's end names no scene of the build: load the
    /// start screen instead of showing a bar that never fills.
    /// </summary>
    void CheckLoadStarted()
    {
        if (fallbackLoaded || asyncOperation == null || asyncOperation.isDone) return;
        if (asyncOperation.progress > 0f || logoTime < logoLength) return;
        fallbackLoaded = true;
        Log.Error("Loader: the scene \"" + sceneToLoad + "\" could not be loaded; loading build index " + DEFAULT_BUILD_INDEX.ToString(CultureInfo.InvariantCulture));
        asyncOperation = SceneManager.LoadSceneAsync(DEFAULT_BUILD_INDEX);
        asyncOperation.allowSceneActivation = false;
        StopAllCoroutines();
        StartCoroutine(FollowLoad());
    }

    IEnumerator FollowLoad()
    {
        while (asyncOperation != null && !asyncOperation.isDone)
        {
            float p = asyncOperation.progress;
            progressValue = Math.Clamp(p / 0.9f, 0f, 1f);
            if (p < 0.9f) timer = 0f;
            yield return null;
        }
    }

    bool LoaderShown => progressBarHolder != null ? progressBarHolder.activeInHierarchy : loaderShown;

    void ShowLoader()
    {
        loaderShown = true;
        if (progressBarHolder != null) progressBarHolder.SetActive(true);
        if (progressBar == null)
        {
            // Nothing to report done: activate as soon as the load allows.
            AllowActivation();
            return;
        }
        progressBar.Value = progressValue;
        progressBar.OnChange(OnProgressChange);
        progressBar.OnDone(OnProgressDone);
    }

    void OnProgressChange(float percentage) { }

    void OnProgressDone() => AllowActivation();

    void AllowActivation()
    {
        if (asyncOperation != null) asyncOperation.allowSceneActivation = true;
    }
}
