using System.Numerics;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.UI;

namespace Korvane.Platform.Services.Ads;

/// <summary>What kind of advert a card shows.</summary>
public enum AdCardKind
{
    /// <summary>A video that pays when watched to the end: skip at any time, collect once the countdown ends.</summary>
    Rewarded,
    /// <summary>A full-screen advert that can be closed after a few seconds.</summary>
    FullScreen,
    /// <summary>An advert that could not be played: a short notice, then it closes by itself.</summary>
    Failed,
}

/// <summary>How a card ended.</summary>
public enum AdCardOutcome { Finished, Skipped, Closed, Failed }

/// <summary>
/// The full-window card of a simulated advert. It says plainly that it is simulated and sends
/// nothing over the network. While it is up, game time and the mixer stop, the pointer is free
/// and the input kit reads nothing; when it goes, the time scale and the mixer's pause it found
/// are put back before its owner hears how it ended. Mouse, keyboard (arrows or Tab to choose,
/// Enter or Space to press) and gamepad (pad to choose, A to press) work its buttons.
/// </summary>
public sealed class AdCard : IModalLayer
{
    private Action<AdCardOutcome>? ended;
    private double openedAt;
    private float savedScale;
    private bool savedPaused, savedCaptured;
    private int highlighted;
    private RectF skipRect, actionRect;
    private bool couldFinish, wasLeft, wasRight, wasSubmit, wasMouse;

    public AdCardKind Kind { get; private set; }
    public string Network { get; private set; } = "";
    private bool showing;
    private Engine? engine;

    /// <summary>Up in the running engine (a card left up by an engine that has gone is not).</summary>
    public bool IsShowing => showing && engine is not null && engine == Engine.Current;

    /// <summary>Real seconds the card has been up.</summary>
    public double Elapsed => IsShowing ? Clock.RealSeconds - openedAt : 0;

    /// <summary>Seconds until a rewarded video can be collected or a full-screen advert closed (0 once it can).</summary>
    public double SecondsLeft => Math.Max(0, Wait - Elapsed);

    private double Wait => Kind switch
    {
        AdCardKind.Rewarded => AdSimulation.Settings.RewardedSeconds,
        AdCardKind.FullScreen => AdSimulation.Settings.CloseAfterSeconds,
        _ => AdSimulation.Settings.FailureNoticeSeconds,
    };

    /// <summary>The main button can be pressed: collect the reward, or close the advert.</summary>
    public bool CanFinish => IsShowing && Kind != AdCardKind.Failed && SecondsLeft <= 0;

    /// <summary>Opens the card; false (and nothing changes) while another card is up.</summary>
    internal bool Open(AdCardKind kind, string network, Action<AdCardOutcome> onEnded)
    {
        if (IsShowing) return false;
        AdSimulation.EnsureHooked();
        Kind = kind;
        Network = network;
        ended = onEnded;
        openedAt = Clock.RealSeconds;
        highlighted = kind == AdCardKind.Rewarded ? 0 : 1;
        couldFinish = false;
        savedScale = Clock.Scale;
        savedPaused = SoundMixer.Current.Paused;
        savedCaptured = Cursor.Captured;
        Clock.Scale = 0f;
        SoundMixer.Current.Paused = true;
        Cursor.Captured = false;
        if (Engine.Current is not null) InputKit.Current.Blocked = true;
        showing = true;
        engine = Engine.Current;
        Log.Info($"Simulated {network} advert shown ({kind}).");
        return true;
    }

    /// <summary>Skips a rewarded video (no reward) or closes a full-screen advert once it can be closed.</summary>
    public void Skip()
    {
        if (!IsShowing) return;
        if (Kind == AdCardKind.Rewarded) Close(AdCardOutcome.Skipped);
        else if (Kind == AdCardKind.FullScreen && CanFinish) Close(AdCardOutcome.Closed);
    }

    /// <summary>Collects the reward of a watched video, or closes a full-screen advert; nothing before the countdown ends.</summary>
    public void Finish()
    {
        if (!CanFinish) return;
        Close(Kind == AdCardKind.Rewarded ? AdCardOutcome.Finished : AdCardOutcome.Closed);
    }

    internal void Tick()
    {
        if (IsShowing && Kind == AdCardKind.Failed && Elapsed >= Wait) Close(AdCardOutcome.Failed);
    }

    /// <summary>Takes the card down without telling anyone (the networks were reset).</summary>
    internal void Abort()
    {
        if (!IsShowing) return;
        ended = null;
        Close(AdCardOutcome.Failed);
    }

    private void Close(AdCardOutcome outcome)
    {
        showing = false;
        engine = null;
        Clock.Scale = savedScale;
        SoundMixer.Current.Paused = savedPaused;
        Cursor.Captured = savedCaptured;
        if (Engine.Current is not null) InputKit.Current.Blocked = false;
        Log.Info($"Simulated {Network} advert ended: {outcome}.");
        var callback = ended;
        ended = null;
        callback?.Invoke(outcome);
    }

    // ----- input -----

    public void HandleInput(InputState state)
    {
        bool left = state.IsDown(Key.Left) || state.IsDown(GamepadButton.DpadLeft);
        bool right = state.IsDown(Key.Right) || state.IsDown(Key.Tab) || state.IsDown(GamepadButton.DpadRight);
        bool submit = state.IsDown(Key.Enter) || state.IsDown(Key.Space) || state.IsDown(GamepadButton.A);
        bool mouse = state.IsDown(MouseButton.Left);
        if (Kind == AdCardKind.Rewarded)
        {
            if (left && !wasLeft) highlighted = 0;
            if (right && !wasRight) highlighted = CanFinish ? 1 : 0;
        }
        // When the video has been watched the highlight moves to the reward.
        bool can = CanFinish;
        if (Kind == AdCardKind.Rewarded && can && !couldFinish) highlighted = 1;
        couldFinish = can;
        bool pressSubmit = submit && !wasSubmit, click = !mouse && wasMouse;
        wasLeft = left;
        wasRight = right;
        wasSubmit = submit;
        wasMouse = mouse;

        if (click)
        {
            var p = state.MousePosition;
            if (Kind == AdCardKind.Rewarded && skipRect.Contains(p)) Skip();
            else if (actionRect.Contains(p)) Finish();
        }
        else if (pressSubmit)
        {
            if (Kind == AdCardKind.Rewarded && highlighted == 0) Skip();
            else Finish();
        }
    }

    // ----- drawing -----

    private static readonly Colour Backdrop = new(0.02f, 0.02f, 0.03f, 0.94f);
    private static readonly Colour Body = Colour.FromHex("#1E2530");
    private static readonly Colour Edge = Colour.FromHex("#3A4452");
    private static readonly Colour Ink = Colour.FromHex("#EDE6D6");
    private static readonly Colour Dim = Colour.FromHex("#8C929B");
    private static readonly Colour Accent = Colour.FromHex("#4FB3D9");
    private static readonly Colour Gold = Colour.FromHex("#E8B94A");
    private static readonly Colour Warn = Colour.FromHex("#C23B2E");

    public void Draw(DrawList list, float width, float height)
    {
        float s = MathF.Max(MathF.Min(width / 1280f, height / 720f), 0.2f);
        list.Rect(new RectF(0, 0, width, height), Backdrop);
        float cw = 720f * s, ch = 440f * s;
        var card = new RectF((width - cw) / 2f, (height - ch) / 2f, cw, ch);
        list.Rect(new RectF(card.X - 2 * s, card.Y - 2 * s, card.Width + 4 * s, card.Height + 4 * s), Edge, 10f * s);
        list.Rect(card, Body, 10f * s);

        Line(list, card, s, 14, 26, "SIMULATED ADVERT", 16, Accent, bold: true);
        Line(list, card, s, 38, 24, $"{Network}  ·  made up by the game  ·  no network is used", 15, Dim);

        // The "advert" itself: a poster of stripes with a made-up product.
        var poster = new RectF(card.X + 40 * s, card.Y + 74 * s, card.Width - 80 * s, 200 * s);
        list.Rect(poster, Colour.FromHex("#2B3440"), 6f * s);
        for (int i = 0; i < 6; i++)
        {
            float x = poster.X + (i * 2 + 1) * poster.Width / 12f;
            list.Line(new Vector2(x, poster.Y + 8 * s), new Vector2(x - 40 * s, poster.Bottom - 8 * s), 14f * s, Colour.FromHex("#333E4C"));
        }
        string headline = Kind == AdCardKind.Failed ? "This advert could not be played" : "CANNED BEANS FOR THE APOCALYPSE";
        string tagline = Kind == AdCardKind.Failed ? "Nothing is granted. Try again later." : "Nine out of ten survivors agree. The tenth was busy.";
        list.Text(new RectF(poster.X, poster.Y + 50 * s, poster.Width, 60 * s), headline, 30f * s, Kind == AdCardKind.Failed ? Warn : Gold, TextAlign.MiddleCenter, bold: true);
        list.Text(new RectF(poster.X, poster.Y + 118 * s, poster.Width, 36 * s), tagline, 18f * s, Ink, TextAlign.MiddleCenter);

        // Countdown bar.
        var track = new RectF(card.X + 40 * s, card.Y + 292 * s, card.Width - 80 * s, 8 * s);
        list.Rect(track, Colour.FromHex("#11151B"), 4f * s);
        float done = (float)Math.Clamp(Elapsed / Math.Max(Wait, 0.001), 0, 1);
        list.Rect(track with { Width = track.Width * done }, Kind == AdCardKind.Failed ? Warn : Accent, 4f * s);
        string status = Kind switch
        {
            AdCardKind.Rewarded => CanFinish ? "Video watched: collect your reward." : $"Reward in {Math.Ceiling(SecondsLeft):0} s",
            AdCardKind.FullScreen => CanFinish ? "You can close this advert." : $"Close in {Math.Ceiling(SecondsLeft):0} s",
            _ => "Closing…",
        };
        Line(list, card, s, 306, 30, status, 18, Ink);

        skipRect = actionRect = default;
        float by = card.Y + 352 * s, bh = 56 * s;
        if (Kind == AdCardKind.Rewarded)
        {
            skipRect = new RectF(card.X + 40 * s, by, 300 * s, bh);
            actionRect = new RectF(card.Right - 340 * s, by, 300 * s, bh);
            ButtonBox(list, skipRect, s, "SKIP (NO REWARD)", enabled: true, highlighted == 0, Edge);
            ButtonBox(list, actionRect, s, "COLLECT REWARD", CanFinish, highlighted == 1, Colour.FromHex("#3F7F3A"));
        }
        else if (Kind == AdCardKind.FullScreen)
        {
            actionRect = new RectF(card.X + (card.Width - 300 * s) / 2f, by, 300 * s, bh);
            ButtonBox(list, actionRect, s, "CLOSE", CanFinish, true, Edge);
        }
    }

    private static void Line(DrawList list, RectF card, float s, float y, float h, string text, float size, Colour colour, bool bold = false) =>
        list.Text(new RectF(card.X, card.Y + y * s, card.Width, h * s), text, size * s, colour, TextAlign.MiddleCenter, bold);

    private static void ButtonBox(DrawList list, RectF r, float s, string caption, bool enabled, bool highlight, Colour face)
    {
        if (highlight && enabled)
            list.Rect(new RectF(r.X - 3 * s, r.Y - 3 * s, r.Width + 6 * s, r.Height + 6 * s), Ink, 8f * s);
        list.Rect(r, enabled ? face : face.WithAlpha(0.35f), 6f * s);
        list.Text(r, caption, 20f * s, enabled ? Ink : Dim, TextAlign.MiddleCenter, bold: true);
    }
}
