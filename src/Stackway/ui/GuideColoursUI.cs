using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Storage;
using Stackway.Engine.Timing;
using Stackway.Level.Looks;
using Stackway.UI.Languages;

namespace Stackway.UI;

/// <summary>
/// The first time a guide lights up (a rated jump, or the red of a missed tap), a line says what its
/// colours mean, each rating's word in its colour. Once an install.
/// </summary>
public class GuideColoursUI : RunHint<GuideColoursUI>
{
    public const string MessageKey = "GUIDE_COLOURS_ID";
    public const string SeenKey = "guideColoursSeen";
    /// <summary>Seconds the line stays up.</summary>
    public float Seconds = 3.5f;

    private float _left;

    protected override Vector2 Size => new(900, 130);

    // under the fever gauge first: the rating's word pops low, by the tower
    private static readonly Vector2[] Places = { new(0.5f, 0.62f), new(0.5f, 0.54f), new(0.5f, 0.2f), new(0.5f, 0.3f) };
    protected override IReadOnlyList<Vector2> Preferred => Places;

    protected override void Awake()
    {
        if (Instance != this || StoredSettings.GetInt(SeenKey) == 1)
        {
            Destroy(GameObject);
            return;
        }
        Build(MessageKey, finger: false, translated: false);
        Grounded.EventOnJump += OnJump;
        Grounded.EventOnMissedTap += OnMissed;
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        Grounded.EventOnJump -= OnJump;
        Grounded.EventOnMissedTap -= OnMissed;
    }

    /// <summary>The line in the player's language: the three ratings' words, each in its guide's colour.</summary>
    public static string Line() => string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Translate(MessageKey),
        Coloured("GOOD_ID", GuideGlow.Good), Coloured("GREAT_ID", GuideGlow.Great), Coloured("PERFECT_ID", GuideGlow.Perfect));

    private static string Coloured(string key, Engine.Rendering.Color c) => $"<color={c.ToHex()}>{Localization.Translate(key)}</color>";

    // a hop lights no guide
    private void OnJump(EJumpState rating)
    {
        if (rating != EJumpState.BAD) Lit();
    }

    private void OnMissed(MissedTap _) => Lit();

    private void Lit()
    {
        if (_left > 0 || IsDestroyed || StoredSettings.GetInt(SeenKey) == 1) return;
        Message.Value = Line();
        _left = Seconds;
        Ask(true);
        if (!GameObject.ActiveSelf) return;
        StoredSettings.SetInt(SeenKey, 1);
        StoredSettings.Save();
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= Time.DeltaTime;
        if (_left <= 0) Ask(false);
    }

    protected override void Listen(RunState run, bool on) { }
}
