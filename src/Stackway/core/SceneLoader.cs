using System.Collections;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Engine.UI;

namespace Stackway.Core;

/// <summary>
/// Every scene change goes through here: a full-screen overlay fades in, the scene loads in the background
/// (optionally held back until <see cref="AllowSceneActivation"/>), and the overlay fades out. Lives in the
/// first scene and survives every load.
/// </summary>
public class SceneLoader : SingletonMB<SceneLoader>
{
    /// <summary>Seconds each fade of the overlay takes.</summary>
    public float m_FadeSpeed = 0.3f;
    /// <summary>The overlay; it must sit on its own object, which is shown and hidden with the load.</summary>
    public CanvasGroup? m_CanvasGroup;
    /// <summary>Optional loading indicator shown when a load starts.</summary>
    public GameObject? loadingAnim;

    private SceneLoadOperation? _loadOperation;
    private bool _allowSceneActivation;
    private OverlayFade? _fadeTweenSequence;
    private Routine? _loadRoutine;
    private bool _isLoading;

    public bool IsLoading => _isLoading;

    protected override void Awake()
    {
        if (Instance == this) SceneManager.DontDestroyOnLoad(GameObject);
        else Destroy(this); // a second loader that came with a newly loaded scene

        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.Alpha = 0f;
            m_CanvasGroup.Interactable = false;
            m_CanvasGroup.BlocksRaycasts = false;
        }
    }

    /// <summary>Ignored while a load runs: when two callers ask at once, the first wins.</summary>
    public void LoadScene(string sceneName, bool delayedLoad)
    {
        if (_isLoading) return;
        // an AllowSceneActivation that came before this load still counts for it
        _allowSceneActivation = _allowSceneActivation || !delayedLoad;
        if (loadingAnim != null) loadingAnim.SetActive(true);
        if (_loadRoutine != null) StopRoutine(_loadRoutine);
        _loadRoutine = StartRoutine(LoadAsynchronously(sceneName));
    }

    public void AllowSceneActivation()
    {
        _allowSceneActivation = true;
        if (_loadOperation == null) return;
        _loadOperation.AllowSceneActivation = true;
        if (_loadOperation.IsDone) _loadOperation = null;
    }

    private IEnumerator LoadAsynchronously(string sceneToLoad)
    {
        _isLoading = true;
        // finish a fade-out first: its end hides the overlay we are about to show
        _fadeTweenSequence?.Complete();
        if (m_CanvasGroup != null) m_CanvasGroup.GameObject.SetActive(true);
        _fadeTweenSequence = Fade(1f, null);

        yield return new WaitForSeconds(m_FadeSpeed * 0.5f);

        _loadOperation = SceneManager.LoadSceneAsync(sceneToLoad);
        _loadOperation.AllowSceneActivation = _allowSceneActivation;
        while (_loadOperation != null && !_loadOperation.IsDone) yield return null;

        if (_allowSceneActivation) _loadOperation = null;
        _fadeTweenSequence?.Complete();
        _fadeTweenSequence = Fade(0f, () =>
        {
            if (m_CanvasGroup != null) m_CanvasGroup.GameObject.SetActive(false);
            if (loadingAnim != null) loadingAnim.SetActive(false);
        });
        // an early allowance is spent on one load
        _allowSceneActivation = false;
        _isLoading = false;
        _loadRoutine = null;
    }

    private OverlayFade Fade(float target, Action? onEnd)
    {
        var fade = new OverlayFade(m_CanvasGroup, target, m_FadeSpeed, onEnd);
        fade.Routine = StartRoutine(fade.Run());
        return fade;
    }

    /// <summary>The overlay's opacity moving to a target in game time; can be finished at once.</summary>
    private sealed class OverlayFade(CanvasGroup? group, float target, float duration, Action? onEnd)
    {
        private bool _done;
        public Routine? Routine;

        public IEnumerator Run()
        {
            float from = group != null ? group.Alpha : target;
            float elapsed = 0f;
            while (elapsed < duration)
            {
                yield return null;
                elapsed += Time.DeltaTime;
                if (group != null) group.Alpha = from + (target - from) * Math.Min(1f, elapsed / duration);
            }
            Complete();
        }

        public void Complete()
        {
            if (_done) return;
            _done = true;
            Routine?.Stop();
            if (group != null) group.Alpha = target;
            onEnd?.Invoke();
        }
    }
}
