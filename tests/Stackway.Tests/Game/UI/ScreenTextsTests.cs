using System.Numerics;
using System.Text;
using Stackway.Core;
using Stackway.Character;
using Stackway.Level;
using Stackway.Scenes;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Engine.Rendering.RaylibBackend;
using Stackway.UI;
using Stackway.UI.Languages;
using Rl = Raylib_cs.Raylib;

namespace Stackway.Tests.Game.UI;

/// <summary>
/// Text widths and ink of the window's own fonts, read from the font files without a window: the bold sans
/// for Latin and Cyrillic, the wide font for kana and ideographs. Without the files, a bold sans's average
/// and full-width ideographs stand in, inked over the whole line.
/// </summary>
internal static unsafe class FontWidths
{
    /// <summary>
    /// Glyphs are rasterised at this size and stored as fractions of it, so one table serves all
    /// font sizes. An advance of 32 becomes 0.5, which at font size 40 is 20 pixels.
    /// </summary>
    private const int BaseSize = 64;
    private readonly record struct Glyph(float Advance, float Top, float Bottom);
    /// <summary>
    /// Filled on first use and then shared by the tests of the run, since reading the fonts and
    /// rasterising the glyphs is slow.
    /// </summary>
    private static readonly Lazy<Dictionary<int, Glyph>> Glyphs = new(Load);

    public static Vector2 Measure(string text, float size)
    {
        var glyphs = Glyphs.Value;
        float w = 0;
        // Goes by runes rather than chars, so a character stored as a surrogate pair counts once.
        // A glyph missing from the table counts as a full em if it is an ideograph and as 0.62 em
        // if not.
        foreach (var r in text.EnumerateRunes())
            w += glyphs.TryGetValue(r.Value, out var g) ? g.Advance : Text.HasIdeographs(r.ToString()) ? 1f : 0.62f;
        return new Vector2(w * size, size);
    }

    /// <summary>Where the letters' ink lies in a line of the text, as fractions of the line from its top.</summary>
    public static (float Top, float Bottom) Ink(string text)
    {
        var glyphs = Glyphs.Value;
        // Starts inverted, so the first glyph sets both ends. Glyphs reaching from 0.2 to 0.8 and
        // from 0.35 to 0.95 give 0.2 to 0.95.
        float top = 1, bottom = 0;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == ' ') continue;
            // One unknown glyph makes the whole line count as inked, which errs towards reporting
            // a collision rather than missing one.
            if (!glyphs.TryGetValue(r.Value, out var g)) return (0, 1);
            top = MathF.Min(top, g.Top);
            bottom = MathF.Max(bottom, g.Bottom);
        }
        // Text that is empty or only spaces leaves the inverted start values, and the full line is
        // returned instead of a negative height.
        return top < bottom ? (top, bottom) : (0, 1);
    }

    private static Dictionary<int, Glyph> Load()
    {
        var runes = new HashSet<int>();
        // Printable ASCII is added on top of the translated texts, because digits and labels built
        // at run time are not in the localization table.
        for (int c = 0x20; c < 0x7F; c++) runes.Add(c);
        foreach (var d in LocalizationTable.Build().localizationDictionaries)
            foreach (var e in d.dictionaries)
                foreach (var r in e.value.EnumerateRunes()) runes.Add(r.Value);
        // The two sets share no code point, so the second Read does not overwrite entries of the
        // first.
        var wide = runes.Where(c => Text.HasIdeographs(char.ConvertFromUtf32(c))).ToArray();
        var narrow = runes.Except(wide).ToArray();
        var glyphs = new Dictionary<int, Glyph>();
        Read(FontLocator.FindSansBold(), narrow, glyphs);
        Read(FontLocator.FindForLanguage("ja").FirstOrDefault(), wide, glyphs);
        return glyphs;
    }

    private static void Read(string path, int[] codepoints, Dictionary<int, Glyph> into)
    {
        // With no font file nothing is added, and Measure and Ink use their fallbacks. The tests
        // still run on a machine without the fonts, with rougher sizes.
        if (path == null || codepoints.Length == 0 || !File.Exists(path)) return;
        byte[] data = File.ReadAllBytes(path);
        Raylib_cs.GlyphInfo* glyphs;
        // Both arrays are pinned, because native code reads them through raw pointers and the
        // garbage collector must not move them during the call.
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Rl.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, Raylib_cs.FontType.Default);
        if (glyphs == null) return;
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = glyphs[i];
            // A glyph without an advance is left out, so Measure gives it the average width
            // instead of zero.
            if (g.AdvanceX <= 0) continue;
            into[g.Value] = new Glyph(g.AdvanceX / (float)BaseSize, g.OffsetY / (float)BaseSize, (g.OffsetY + g.Image.Height) / (float)BaseSize);
        }
        // The glyph array and its bitmaps are native memory that the garbage collector does not
        // free. The loop has copied out the numbers it needs by now.
        Rl.UnloadFontData(glyphs, codepoints.Length);
    }
}

/// <summary>What one screen paints, each call with the graphic that made it and the clip it was made under.</summary>
internal sealed class PaintedScreen
{
    public readonly record struct Drawn(Graphic Owner, PaintOp Op, UiRect Rect);

    /// <summary>
    /// The order is the order of painting, and positions in this list serve as depth:
    /// TextCollisions looks for a covering panel between two indices. Filtering is fine, sorting
    /// would break that.
    /// </summary>
    public readonly List<Drawn> Ops = new();
    public readonly Vector2 Size;

    public PaintedScreen(Vector2 size)
    {
        Size = size;
        var painter = new RecordingPainter { Measure = FontWidths.Measure };
        foreach (var n in UiLayout.Walk())
        {
            if (n.Alpha <= 0) continue;
            foreach (var c in n.GameObject.Components)
            {
                if (c is not Graphic { Enabled: true, IsDestroyed: false } g) continue;
                // The painter gathers the draws of all graphics in one list, so the count before
                // the call marks where this graphic's own draws begin.
                int from = painter.Ops.Count;
                g.Paint(painter, new UiDrawContext(n.Canvas, n.Geometry, n.Alpha, n.Tint));
                for (int i = from; i < painter.Ops.Count; i++)
                {
                    var op = painter.Ops[i];
                    // Clip commands paint nothing themselves, and a draw with alpha of 0.05 or
                    // less is too faint to collide with anything.
                    if (op.Kind is PaintKind.PushScissor or PaintKind.PopScissor || op.Color.A <= 0.05f) continue;
                    var rect = op.Rect;
                    if (op.Kind == PaintKind.Text)
                    {
                        // a line box is taller than its letters: what collides is the ink
                        var (top, bottom) = FontWidths.Ink(op.Text);
                        // For a line at Y 100 with size 40 and ink from 0.2 to 0.8, the rectangle
                        // starts at 108 and is 24 high.
                        rect = new UiRect(rect.X, rect.Y + top * op.Size, rect.Width, (bottom - top) * op.Size);
                    }
                    // Clipping comes after the ink is worked out. The other way round, the ink's
                    // offset would be measured from a line whose top had already been cut off.
                    // What the clip hides entirely is dropped below.
                    if (n.Clip is { } clip) rect = UiRect.Intersect(clip, rect);
                    if (rect.Width <= 0 || rect.Height <= 0) continue;
                    Ops.Add(new Drawn(g, op, rect));
                }
            }
        }
    }
}

/// <summary>
/// Texts of one painted screen that collide: with another text, an icon, or the run's HUD; or that leave the
/// screen. Where an opaque panel is painted between the two, over all of their overlap, the later one
/// stands on the panel and nothing collides.
/// </summary>
internal static class TextCollisions
{
    /// <summary>Overlaps thinner than this (pixels, both ways) are outlines touching, not collisions.</summary>
    public const float Slack = 2f;

    private static readonly HashSet<Type> IconTypes = new()
    {
        typeof(IconGraphic), typeof(RestartIcon), typeof(RewardIcon), typeof(Stackway.Shop.Padlock), typeof(Stackway.Hotel.HotelIcon),
    };

    /// <summary>
    /// Index is the draw's place in PaintedScreen.Ops, kept so that Collide can ask what was
    /// painted between two parts.
    /// </summary>
    private readonly record struct Part(Graphic Owner, UiRect Rect, int Index);

    public static List<string> Find(PaintedScreen s, Transform hud)
    {
        var found = new List<string>();
        var texts = new List<Part>();
        var icons = new List<Part>();
        var hudParts = new List<Part>();
        for (int i = 0; i < s.Ops.Count; i++)
        {
            var (owner, op, rect) = s.Ops[i];
            var part = new Part(owner, rect, i);
            if (op.Kind == PaintKind.Text && owner is Text) texts.Add(part);
            // inline icons of a label count as icons for the other labels
            else if (IconTypes.Contains(owner.GetType()) || owner is Image { Sprite: not null } || owner is Text) icons.Add(part);
            // Separate from the sorting above: a HUD element of whatever kind, plain panels
            // included, is also kept here for labels that stand outside the HUD.
            if (hud != null && Under(owner.Transform, hud)) hudParts.Add(part);
        }

        // the smeared draws of one label are one text: join them per label
        var labels = texts.GroupBy(t => (Text)t.Owner).ToList();
        for (int a = 0; a < labels.Count; a++)
        {
            var la = labels[a];
            var r0 = la.First().Rect;
            // Each draw of the label is tested against all four edges with the slack allowed,
            // while the message gives the first draw's rectangle.
            if (la.Any(p => p.Rect.X < -Slack || p.Rect.Y < -Slack || p.Rect.XMax > s.Size.X + Slack || p.Rect.YMax > s.Size.Y + Slack))
                found.Add($"{Name(la.Key)} leaves the screen at {r0}");
            // Starting at a + 1 compares each pair of labels once and keeps a label from being
            // compared with itself.
            for (int b = a + 1; b < labels.Count; b++)
                if (Collide(s, la, labels[b]) is { } at) found.Add($"{Name(la.Key)} overlaps {Name(labels[b].Key)} at {at}");
            // A label's own inline icons are left out, since they are meant to sit within its
            // text.
            foreach (var icon in icons.Where(i => i.Owner != la.Key).GroupBy(i => i.Owner))
                if (Collide(s, la, icon) is { } at) found.Add($"{Name(la.Key)} overlaps the icon {Path(icon.Key)} at {at}");
            // Labels inside the HUD are skipped, as they would meet the HUD's own panels. For the
            // others the first HUD part hit is enough, hence the break.
            if (hud != null && !Under(la.Key.Transform, hud))
                foreach (var part in hudParts.GroupBy(p => p.Owner))
                    if (Collide(s, la, part) is { } at)
                    {
                        found.Add($"{Name(la.Key)} overlaps the HUD's {Path(part.Key)} at {at}");
                        break;
                    }
        }
        return found.Distinct().ToList();
    }

    private static UiRect? Collide(PaintedScreen s, IEnumerable<Part> a, IEnumerable<Part> b)
    {
        foreach (var x in a)
            foreach (var y in b)
            {
                var i = UiRect.Intersect(x.Rect, y.Rect);
                // The overlap must exceed the slack in both directions: 30 by 1.5 pixels passes,
                // 30 by 3 is a collision. Min and Max are needed because either part may have been
                // painted first. A pair separated by a panel does not end the search, as other
                // draws of the same two may still meet.
                if (i.Width > Slack && i.Height > Slack && !PanelBetween(s, Math.Min(x.Index, y.Index), Math.Max(x.Index, y.Index), i)) return i;
            }
        return null;
    }

    /// <summary>
    /// Only draws strictly between the two count. The panel must be a plain fill with alpha of at
    /// least 0.9 and cover the whole overlap on its own; two panels that cover it only together do
    /// not separate the texts. An image with a sprite is passed over, since its picture may have
    /// see-through parts.
    /// </summary>
    private static bool PanelBetween(PaintedScreen s, int from, int to, UiRect overlap)
    {
        for (int k = from + 1; k < to; k++)
        {
            var (_, op, r) = s.Ops[k];
            if (op.Kind is not (PaintKind.Rect or PaintKind.RoundedRect or PaintKind.Image) || op.Color.A < 0.9f) continue;
            if (op.Kind == PaintKind.Image && op.Sprite != null) continue;
            if (r.X <= overlap.X && r.Y <= overlap.Y && r.XMax >= overlap.XMax && r.YMax >= overlap.YMax) return true;
        }
        return false;
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Line breaks become spaces to keep each message on one line. Tests match on this format, so
    /// the quotes and the bracketed path must stay as they are.
    /// </summary>
    private static string Name(Text t) => $"\"{t.Value.Replace("\n", " ")}\" ({Path(t)})";

    private static string Path(Component c)
    {
        var sb = new StringBuilder(c.GameObject.Name);
        var p = c.Transform.Parent;
        // Adds at most two parents, giving grandparent/parent/name. The hotel test filters on the
        // outermost name directly after the bracket, so another depth would break its filter.
        for (int i = 0; i < 2 && p != null; i++, p = p.Parent) sb.Insert(0, p.GameObject.Name + "/");
        return sb.ToString();
    }
}

/// <summary>
/// Every screen, in each of the ten languages, at a tall phone's and a wide window's size: no text may
/// collide with another, with an icon or with the HUD, nor leave the screen.
/// </summary>
public class ScreenTextsTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static readonly Vector2[] Sizes = { new(540, 960), new(1280, 720) };
    /// <summary>Every window shape a desktop player may give the panels: the first window, a tall and a small phone's, a wide one.</summary>
    private static readonly Vector2[] PanelSizes = { new(540, 960), new(720, 1600), new(1280, 720), new(344, 612) };

    public static TheoryData<string> Locales => new()
    {
        "en_US.UTF-8", "fr_FR.UTF-8", "de_DE.UTF-8", "es_ES.UTF-8", "it_IT.UTF-8",
        "pt_BR.UTF-8", "ru_RU.UTF-8", "ja_JP.UTF-8", "zh_CN.UTF-8", "zh_TW.UTF-8",
    };

    /// <summary>Paints the screen up now at both sizes, as it is and with every caption the language's longest, and names what collides.</summary>
    private static void Look(List<string> found, HeadlessHost host, Language lang, string screen, Transform hud = null, Vector2[] sizes = null)
    {
        foreach (var size in sizes ?? Sizes)
        {
            Canvas.ScreenSize = size;
            host.RunFrames(2);
            var painted = new PaintedScreen(size);
            // a screen that paints no text would pass on nothing
            if (!painted.Ops.Any(o => o.Op.Kind == PaintKind.Text)) found.Add($"{screen} {size.X}x{size.Y}: no text painted");
            foreach (var c in TextCollisions.Find(painted, hud))
                found.Add($"{screen} {size.X}x{size.Y}: {c}");
            // every caption of the language in the place of each: whatever a translation says, it keeps to its place
            var captions = Runtime.FindObjectsOfType<Text>().Where(t => lang.Texts.Contains(t.Value)).ToList();
            var before = captions.Select(t => t.Value).ToList();
            foreach (var t in captions) t.Value = lang.Longest;
            foreach (var c in TextCollisions.Find(new PaintedScreen(size), hud))
                found.Add($"{screen} {size.X}x{size.Y} with the longest caption: {c}");
            for (int i = 0; i < captions.Count; i++) captions[i].Value = before[i];
        }
        Canvas.ScreenSize = Sizes[0];
    }

    private sealed record Language(HashSet<string> Texts, string Longest)
    {
        public static Language Of(string locale)
        {
            var texts = LocalizationTable.TextsOf(DeviceLanguage.CodeFor(locale)).Select(e => e.Text).ToHashSet();
            // Longest means widest in the measured font, not most characters. Size 1 is enough,
            // since widths grow in proportion to it.
            return new Language(texts, texts.MaxBy(t => FontWidths.Measure(t, 1).X));
        }
    }

    [Theory]
    [MemberData(nameof(Locales))]
    public void No_screen_lets_a_text_collide(string locale)
    {
        var found = new List<string>();
        // a gift of coins, so the opened gift has words to show
        using var f = new EndFixture(level: 3, configure: () =>
        {
            Localization.SystemLocale = () => locale;
            Configs.Gift = new Stackway.Config.GiftConfig { weights = new[] { 1 }, gift = new[] { 500 } };
        });
        var lang = Language.Of(locale);
        void Look(string screen, Transform hud = null) => ScreenTextsTests.Look(found, f.Host, lang, screen, hud);

        f.Host.RunFrames(30);
        Look("menu");
        SettingsView.instance.Show();
        f.Host.RunFrames(30);
        Look("settings");
        SettingsView.instance.Hide();
        Stackway.Shop.ShopView.instance.Show();
        f.Host.RunFrames(60);
        Look("shop");
        // the unlock pressed without the coins: the line says how many are missing
        Stackway.Shop.ShopView.instance.PoorUnlockTapped();
        f.Host.RunFrames(10);
        Look("shop, coins missing");
        Stackway.Shop.ShopView.instance.Hide();
        f.Host.RunFrames(30);

        GameManager.Instance.OnPlay();
        f.Host.RunFrames(90);
        // everything the HUD can show at once, with a long count
        var hud = InGameView.Instance;
        hud.ShowFever(true);
        hud.OnPlayerJump(EJumpState.PERFECT);
        hud.OnPlayerTakeCoin(9999);
        hud.ShowGiftReminder();
        f.Host.RunFrames(12);
        Look("run", hud.Transform);
        PauseView.instance.Pause();
        f.Host.RunFrames(20);
        Look("pause");
        PauseView.instance.Resume();

        // a win that fills the gauge: the offer by video and its decline
        GameData.data.currentRewardProgress = 0.5f;
        // and a level that paid, so its tally and the wallet show
        Progress.Current.AddCoins(1234);
        GameManager.Instance.SaveChain(-1);
        GameManager.Instance.OnWin("stairs");
        f.Host.RunFrames(60 * 3);
        Look("reward after a win");

        // a defeat with the revive on offer, its seconds counting down
        Configs.Revive = new Stackway.Config.ReviveConfig { active = true };
        var old = GameBehaviour.Instance;
        GameManager.Instance.OnRestart(false);
        f.WaitForLevel(old);
        f.Lose();
        f.Host.RunFrames(60 * 3);
        Look("reward after a defeat");

        SceneLoader.Instance.LoadScene(GameScenes.Gift, false);
        Assert.True(f.Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Gift && SceneLoader.Instance is { IsLoading: false }, 120));
        f.Host.RunFrames(30);
        Look("gift");
        f.Press("OpenButton");
        f.Video(toEnd: true);
        f.Host.RunFrames(60);
        Look("gift opened");

        Assert.True(found.Count == 0, $"{found.Count} collisions in {locale}:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// The panel's own parts stay inside the screen (a text may shrink, a button must not be cut off), and
    /// no text runs under a button it is not on: the button's face would hide it.
    /// </summary>
    private static void Inside(List<string> found, HeadlessHost host, string screen, Transform panel)
    {
        foreach (var size in PanelSizes)
        {
            Canvas.ScreenSize = size;
            host.RunFrames(1);
            var buttons = panel.GameObject.GetComponentsInChildren<Button>();
            foreach (var (owner, op, ink) in new PaintedScreen(size).Ops)
            {
                if (op.Kind != PaintKind.Text || owner is not Text text || !Under(text.Transform, panel)) continue;
                foreach (var b in buttons)
                {
                    if (Under(text.Transform, b.Transform)) continue;
                    var i = UiRect.Intersect(ink, RectTransform.Of(b.GameObject).ScreenRect);
                    if (i.Width > TextCollisions.Slack && i.Height > TextCollisions.Slack)
                        found.Add($"{screen} {size.X}x{size.Y}: \"{text.Value}\" runs under {b.GameObject.Name} at {i}");
                }
            }
            foreach (var r in panel.GameObject.GetComponentsInChildren<RectTransform>())
            {
                if (!r.GameObject.ActiveInHierarchy) continue;
                var at = r.ScreenRect;
                if (at.X < -1 || at.Y < -1 || at.XMax > size.X + 1 || at.YMax > size.Y + 1)
                    found.Add($"{screen} {size.X}x{size.Y}: {r.GameObject.Name} leaves the screen at {at}");
            }
        }
        Canvas.ScreenSize = Sizes[0];
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Locales))]
    public void The_settings_and_pause_panels_lay_out_at_every_window_shape(string locale)
    {
        var found = new List<string>();
        using var f = new EndFixture(level: 3, configure: () => Localization.SystemLocale = () => locale, "--kit-privacy");
        var lang = Language.Of(locale);
        f.Host.RunFrames(30);
        SettingsView.instance.Show();
        f.Host.RunFrames(30);
        Look(found, f.Host, lang, "settings with privacy", sizes: PanelSizes);
        Inside(found, f.Host, "settings", SettingsView.instance.container.Transform.GetChild(1));
        SettingsView.instance.Hide();
        f.Host.RunFrames(30);

        GameManager.Instance.OnPlay();
        f.Host.RunFrames(60);
        PauseView.instance.Pause();
        f.Host.RunFrames(20);
        Look(found, f.Host, lang, "pause", InGameView.Instance.Transform, PanelSizes);
        Inside(found, f.Host, "pause", PauseView.instance.container.Transform.GetChild(1));
        Assert.True(found.Count == 0, $"{found.Count} collisions in {locale}:\n" + string.Join("\n", found));
    }

    [Theory]
    [MemberData(nameof(Locales))]
    public void The_hotel_lets_no_text_collide(string locale)
    {
        var found = new List<string>();
        Localization.SystemLocale = () => locale;
        using var f = new Stackway.Tests.Game.Hotel.HotelFixture();
        Stackway.Tests.Game.Hotel.HotelFixture.House(0, 1, 2);
        f.Enter();
        f.Host.RunFrames(20);
        // the first visit's welcome is up
        Assert.True(Stackway.Tests.Game.Hotel.HotelFixture.View.WelcomeUp);
        Look(found, f.Host, Language.Of(locale), "hotel");
        // the bag tapped early: the note says when the next reward comes, or that nobody lives here yet
        f.Click(Stackway.Tests.Game.Hotel.HotelFixture.Bag.m_Tap);
        f.Host.RunFrames(20);
        Look(found, f.Host, Language.Of(locale), "hotel, next reward note");
        Stackway.Tests.Game.Hotel.HotelFixture.Store.ClearAllRooms();
        f.SecondsLeft(0);
        Stackway.Tests.Game.Hotel.HotelFixture.View.ShowWhyNoClaim();
        f.Host.RunFrames(20);
        Look(found, f.Host, Language.Of(locale), "hotel, no guests note");
        Stackway.Tests.Game.Hotel.HotelFixture.House(0, 1, 2);
        Stackway.Tests.Game.Hotel.HotelFixture.View.OpenClaimPopup();
        f.Host.RunFrames(70);
        Look(found, f.Host, Language.Of(locale), "hotel, claim pop-up");
        Stackway.Tests.Game.Hotel.HotelFixture.View.CloseClaimPopup();
        f.Host.RunFrames(70);
        // the menu with the hotel's guests paid
        Stackway.Tests.Game.Hotel.HotelFixture.Store.UnlockHotel();
        SceneLoader.Instance.LoadScene(GameScenes.Main, false);
        Assert.True(f.Host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && SceneLoader.Instance is { IsLoading: false }
            && Runtime.FindObjectsOfType<Stackway.Hotel.HotelButton>().Any(), 600));
        f.Host.RunFrames(30);
        Assert.True(Runtime.FindObjectsOfType<Stackway.Hotel.HotelButton>().Single().m_PaidNote.ActiveSelf);
        Look(found, f.Host, Language.Of(locale), "menu, guests paid");
        // the room plates and captions stand on the building, which scrolls: off the screen they are simply out of view
        found.RemoveAll(c => c.Contains("(HotelWorldText/") && c.Contains("leaves the screen"));
        Assert.True(found.Count == 0, $"{found.Count} collisions in {locale}:\n" + string.Join("\n", found));
    }

    [Theory]
    [MemberData(nameof(Locales))]
    public void The_offline_pop_up_lets_no_text_collide(string locale)
    {
        var found = new List<string>();
        using var f = new EndFixture(level: 3, configure: () =>
        {
            Localization.SystemLocale = () => locale;
            Configs.FlightMode = new Stackway.Config.FlightModeConfig { FlightModeEnabled = true, UsePopUp = true, InGamePopupEnabled = true };
        }, "--kit-offline");
        f.Host.RunFrames(30);
        var offline = Stackway.UI.FlightModeController.Instance;
        offline.TryStartGame(() => { });
        f.Host.RunFrames(30);
        Assert.True(offline.IsPopupOpen);
        Look(found, f.Host, Language.Of(locale), "offline pop-up");
        Assert.True(found.Count == 0, $"{found.Count} collisions in {locale}:\n" + string.Join("\n", found));
    }

    [Theory]
    [MemberData(nameof(Locales))]
    public void The_first_levels_guides_let_no_text_collide(string locale)
    {
        var found = new List<string>();
        using var f = new EndFixture(level: 0, configure: () => Localization.SystemLocale = () => locale);
        GameManager.Instance.OnPlay();
        var hud = InGameView.Instance.Transform;
        // Translated after the boot, so it is the guide's text in the language under test and can
        // be compared with what is painted.
        string guide = Localization.Translate("TUTORIAL_TAP_ID");
        bool guideSeen = false;
        // the guide and its panel come up as the runner nears the first stack
        for (int step = 0; step < 6; step++)
        {
            f.Host.RunFrames(30);
            foreach (var size in Sizes)
            {
                Canvas.ScreenSize = size;
                f.Host.RunFrames(1);
                var painted = new PaintedScreen(size);
                // Remembers whether the guide was painted at any step and size. Without it the
                // test would pass on a run where the guide did not come up at all.
                guideSeen |= painted.Ops.Any(o => o.Op.Kind == PaintKind.Text && o.Owner is Text { Value: var v } && v == guide);
                foreach (var c in TextCollisions.Find(painted, hud))
                    found.Add($"tutorial at {step / 2f:0.0} s {size.X}x{size.Y}: {c}");
            }
            Canvas.ScreenSize = Sizes[0];
        }
        Assert.True(guideSeen, $"the guide \"{guide}\" never showed");
        Assert.True(found.Count == 0, $"{found.Count} collisions in {locale}:\n" + string.Join("\n", found.Distinct()));
    }
}

/// <summary>The collision check on small screens of its own: what it must see, and what it must let be.</summary>
public class TextCollisionsTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// The value also serves as the object's name, so a message can be matched by the label's text.
    /// </summary>
    private static Text Label(GameObject parent, string value, float x, float y, float w = 200, float h = 60)
    {
        var t = Stackway.Tests.Engine.UI.UiFixture.Box(value, parent, x, y, w, h).AddComponent<Text>();
        (t.Value, t.FontSize) = (value, 40);
        return t;
    }

    [Theory]
    [InlineData("two labels on one spot", "overlaps \"Second\"")]
    [InlineData("apart", null)]
    [InlineData("the later one on an opaque panel", null)]
    [InlineData("on a see-through panel", "overlaps \"Second\"")]
    [InlineData("over an icon", "overlaps the icon")]
    [InlineData("half off the screen", "leaves the screen")]
    public void Sees_texts_that_meet_and_lets_layered_ones_be(string layout, string expected)
    {
        // Made for the setup its constructor does; the object itself is not needed afterwards.
        _ = new Stackway.Tests.Engine.UI.UiFixture();
        var root = Stackway.Tests.Engine.UI.UiFixture.NewCanvas().GameObject;
        Label(root, "First", 100, 500);
        switch (layout)
        {
            case "two labels on one spot": Label(root, "Second", 120, 510); break;
            case "apart": Label(root, "Second", 100, 300); break;
            case "the later one on an opaque panel":
            case "on a see-through panel":
                // The panel spans 80 to 340 across and 480 to 590 down, which covers the whole of
                // First. Second, at 40, 30 inside it, lands on 120, 510 as in the first layout, so
                // the panel alone decides the outcome: black separates the two, alpha 0.5 falls
                // short of the 0.9 needed.
                var panel = Stackway.Tests.Engine.UI.UiFixture.Panel("Panel", root, 80, 480, 260, 110,
                    layout == "on a see-through panel" ? new Stackway.Engine.Rendering.Color(0, 0, 0, 0.5f) : Stackway.Engine.Rendering.Color.Black);
                Label(panel.GameObject, "Second", 40, 30);
                break;
            case "over an icon":
                var icon = Stackway.Tests.Engine.UI.UiFixture.Box("Gear", root, 150, 500, 60, 60).AddComponent<IconGraphic>();
                (icon.Kind, icon.Color) = (IconKind.Gear, Stackway.Engine.Rendering.Color.White);
                break;
            case "half off the screen": Label(root, "Second", 980, 200).AutoSize = false; break;
        }

        var found = TextCollisions.Find(new PaintedScreen(Canvas.ScreenSize), null);

        // A layout expected to be clean must yield no message at all, while for the others one
        // message with the expected fragment is enough.
        if (expected == null) Assert.Empty(found);
        else Assert.Contains(found, f => f.Contains(expected));
    }
}
