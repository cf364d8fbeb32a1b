#nullable enable

using System.Collections;
using System.Globalization;
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Platform;

namespace Stackway.Config;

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

    public GameSettingsConfig configGameSettings;
    public EconomyConfig configEconomy;
    public AdsConfig configAds;
    public LegacyABTestsConfig configLegacyAbtests;
    public TutorialConfig configTutorial;
    public ReviveConfig configRevive;
    public AutoUnlockConfig configAutoUnlock;
    public GiftConfig configGift;

    private Routine? _timeOutRoutine;
    private bool _removed;

    public ABTestManager()
    {
        // the values the configuration service would have sent, here the local overrides, before anyone reads a record
        configGameSettings = ConfigOverrides.Applied(new GameSettingsConfig());
        configEconomy = ConfigOverrides.Applied(new EconomyConfig());
        configAds = ConfigOverrides.Applied(new AdsConfig());
        configLegacyAbtests = ConfigOverrides.Applied(new LegacyABTestsConfig());
        configTutorial = ConfigOverrides.Applied(new TutorialConfig());
        configRevive = ConfigOverrides.Applied(new ReviveConfig());
        configAutoUnlock = ConfigOverrides.Applied(new AutoUnlockConfig());
        configGift = ConfigOverrides.Applied(new GiftConfig());
    }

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
        SceneLoader.Instance?.LoadScene("main", status == (int)ConfigLoadStatusEnum.notloaded);
    }

    public void OnOrbiskInitFinished(OrbiskInitCallbackResult result)
    {
        BinaryPrefs.SetInt(ConfigsLoadedKey, (int)ConfigLoadStatusEnum.loaded_remote);
        StopRoutine(_timeOutRoutine);
        SceneLoader.Instance?.AllowSceneActivation();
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
        SceneLoader.Instance?.AllowSceneActivation();
    }

    protected override void OnDestroySpecific()
    {
        if (!_removed) Orbisk.UnsubscribeOnInitFinishedEvent(OnOrbiskInitFinished);
    }
}
