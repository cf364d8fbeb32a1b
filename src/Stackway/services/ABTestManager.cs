using System.Collections;
using System.Globalization;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Platform;

namespace Stackway.Services;

/// <summary>Values stored under "CONFIGS_LOADED": how this run's configuration came about.</summary>
public enum ConfigLoadStatusEnum
{
    notloaded = 0,
    loaded_remote = 1,
    loaded_cache = 2,
    loaded_default = 3,
}

/// <summary>
/// Owns the game's configuration records and holds the level scene back until the publisher kit has
/// started or its time-out has passed. Lives in the start-up scene and survives every scene load.
/// </summary>
public class ABTestManager : SingletonMB<ABTestManager>
{
    public const string ConfigsLoadedKey = "CONFIGS_LOADED";

    public float DefaultOrbiskInitTimeOut = 3.1f;

    /// <summary>The records everyone reads through <see cref="Configs"/> while this manager lives.</summary>
    public readonly ConfigRecords Records = new();
    /// <summary>The scene loader whose first load this manager holds back; the start-up scene hands it over.</summary>
    public SceneLoader Loader = null!;

    private Routine? _timeOutRoutine;
    private bool _removed;

    protected override void Awake()
    {
        if (Instance != this)
        {
            // a second manager that came with a reloaded scene takes no part
            _removed = true;
            Destroy(this);
            return;
        }
        SceneManager.DontDestroyOnLoad(GameObject);
        Configs.Source = Records;
        // whatever the last run stored, this run has not heard from the kit yet
        BinaryPrefs.SetInt(ConfigsLoadedKey, (int)ConfigLoadStatusEnum.notloaded);
        _timeOutRoutine = StartRoutine(TimeOutRoutine());
        // a kit that has already started calls back right here
        Orbisk.SubscribeOnInitFinishedEvent(OnOrbiskInitFinished);
    }

    protected override void Start()
    {
        if (_removed) return;
        int status = BinaryPrefs.GetInt(ConfigsLoadedKey, 0);
        Loader?.LoadScene(SceneNames.Main, status == (int)ConfigLoadStatusEnum.notloaded);
    }

    public void OnOrbiskInitFinished(OrbiskInitCallbackResult result)
    {
        BinaryPrefs.SetInt(ConfigsLoadedKey, (int)ConfigLoadStatusEnum.loaded_remote);
        StopRoutine(_timeOutRoutine);
        Loader?.AllowSceneActivation();
    }

    private IEnumerator TimeOutRoutine()
    {
        yield return new WaitForSeconds(DefaultOrbiskInitTimeOut);
        string seconds = DefaultOrbiskInitTimeOut.ToString(CultureInfo.InvariantCulture);
        if (DravioManager.HasCache())
        {
            BinaryPrefs.SetInt(ConfigsLoadedKey, (int)ConfigLoadStatusEnum.loaded_cache);
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Orbisk Did not complete in time ({0}s), using cache instead.", seconds));
        }
        else
        {
            BinaryPrefs.SetInt(ConfigsLoadedKey, (int)ConfigLoadStatusEnum.loaded_default);
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Orbisk Did not complete in time ({0}s), and no cache available -> using class default values.", seconds));
        }
        Loader?.AllowSceneActivation();
    }

    protected override void OnDestroySpecific()
    {
        if (_removed) return;
        Orbisk.UnsubscribeOnInitFinishedEvent(OnOrbiskInitFinished);
        if (Configs.Source == Records) Configs.Source = null;
    }
}
