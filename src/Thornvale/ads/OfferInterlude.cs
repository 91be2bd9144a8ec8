using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The game's own advert service: instead of a video from outside, a short full-screen interlude flies the camera
/// over the island with a countdown and a skip button. Watched to the end it reports Finished, skipped Skipped;
/// asked while it already shows (or before it is set up) it reports Failed. It runs on real time, so neither the
/// game's pause nor a stalled window stretches or repeats it. With the interlude switched off in the settings
/// every showing is Finished at once. Nothing leaves the machine.
/// </summary>
public class OfferInterlude : Component, IAdvertService
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string VideoPlacement = "video";

    /// <summary>Keeps the flying camera this far above the ground below it.</summary>
    public const float GroundClearance = 4f;

    public float duration = 5f;
    public float fade_time = 0.3f;
    public SceneObject? screen;
    public OpacityGroup? screen_group;
    public UiText? title_text;
    public UiText? hint_text;
    public UiText? countdown_text;
    public UiText? countdown_label;
    public UiText? warning_text;
    public UiText? skip_text;
    public UiImage? countdown_ring;
    public UiImage? progress_fill;
    public UiButton? skip_button;
    public Camera? flight_camera;

    private enum Phase { Idle, Playing, Closing }

    private Phase phase = Phase.Idle;
    private bool initialised;
    private double started;
    private double closing_started;
    private Action<ShowResult>? pending;
    private Camera? covered;
    private readonly List<Canvas> hidden = new();
    private InterludeFlight flight;

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    /// <summary>From the start of a showing until its screen has faded away.</summary>
    public bool IsShowing => phase != Phase.Idle;

    /// <summary>Real seconds left of the showing; 0 when none plays.</summary>
    public float SecondsLeft => phase == Phase.Playing ? Math.Max(0f, duration - (float)Elapsed()) : 0f;

    protected internal override void OnCreated()
    {
        skip_button?.onClick.Add(Skip);
        if (flight_camera != null) flight_camera.Enabled = false;
        if (screen != null) screen.SetActive(false);
    }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId ?? "";
        TestMode = testMode;
        initialised = true;
        Log.Info($"Offers: local interlude ready for {GameId} (test mode {(testMode ? "on" : "off")})");
    }

    public bool IsReady(string placementId) =>
        initialised && screen != null && placementId is RewardedPlacement or VideoPlacement;

    public void Show(string placementId, Action<ShowResult>? onResult)
    {
        if (!IsReady(placementId) || IsShowing)
        {
            Log.Info(IsShowing ? $"Offers: {placementId} asked for while another showing runs" : $"Offers: {placementId} cannot be shown");
            onResult?.Invoke(ShowResult.Failed);
            return;
        }
        if (!OfferSettings.Interlude)
        {
            onResult?.Invoke(ShowResult.Finished);
            return;
        }
        Begin(placementId, onResult);
    }

    /// <summary>The skip button: the showing ends now, without its reward.</summary>
    public void Skip()
    {
        if (phase == Phase.Playing) End(ShowResult.Skipped);
    }

    private void Begin(string placementId, Action<ShowResult>? onResult)
    {
        pending = onResult;
        phase = Phase.Playing;
        started = Time.RealTimeSinceStartup;
        bool rewarded = placementId == RewardedPlacement;
        if (title_text != null) title_text.Text = rewarded ? OfferTexts.RewardedTitle : OfferTexts.PlainTitle;
        if (hint_text != null) hint_text.Text = rewarded ? OfferTexts.RewardedHint : OfferTexts.PlainHint;
        if (warning_text != null) warning_text.Text = rewarded ? OfferTexts.SkipWarning : "";
        if (countdown_label != null) countdown_label.Text = OfferTexts.CountdownLabel;
        if (skip_text != null) skip_text.Text = OfferTexts.Skip;
        if (screen_group != null) screen_group.Alpha = 0f;
        screen!.SetActive(true);
        Cover();
        Refresh();
    }

    private void End(ShowResult result)
    {
        phase = Phase.Closing;
        closing_started = Time.RealTimeSinceStartup;
        Uncover();
        // The handler is taken first: whatever it does, this showing reports once.
        var handler = pending;
        pending = null;
        handler?.Invoke(result);
    }

    protected internal override void OnUpdate()
    {
        // Real time, and no pause check: a showing runs to its end whatever the game does meanwhile.
        if (phase == Phase.Playing)
        {
            if (Elapsed() >= duration) End(ShowResult.Finished);
            else Refresh();
        }
        if (phase == Phase.Closing)
        {
            float t = fade_time > 0f ? (float)(Time.RealTimeSinceStartup - closing_started) / fade_time : 1f;
            if (screen_group != null) screen_group.Alpha = 1f - MathUtil.Clamp01(t);
            if (t >= 1f) Close();
        }
    }

    private double Elapsed() => Time.RealTimeSinceStartup - started;

    private void Refresh()
    {
        float elapsed = (float)Elapsed();
        float share = duration > 0f ? MathUtil.Clamp01(elapsed / duration) : 1f;
        if (screen_group != null) screen_group.Alpha = fade_time > 0f ? MathUtil.Clamp01(elapsed / fade_time) : 1f;
        if (countdown_text != null) countdown_text.Text = OfferTexts.Countdown(duration - elapsed);
        if (countdown_ring != null) countdown_ring.FillAmount = 1f - share;
        if (progress_fill != null) progress_fill.FillAmount = share;
        Fly(share);
    }

    private void Close()
    {
        phase = Phase.Idle;
        if (screen != null && !screen.IsDestroyed) screen.SetActive(false);
        Uncover();
    }

    // ---- the screen and the camera, taken from the game while a showing plays ----

    /// <summary>Like a video, the interlude fills the screen: the game's own interface and camera step aside.</summary>
    private void Cover()
    {
        var own = screen!.GetComponent<Canvas>();
        foreach (var canvas in UiSystem.For(Scene!).Canvases.ToList())
        {
            if (canvas == own || !canvas.Enabled) continue;
            canvas.Enabled = false;
            hidden.Add(canvas);
        }
        TakeCamera();
    }

    private void Uncover()
    {
        foreach (var canvas in hidden)
            if (!canvas.IsDestroyed) canvas.Enabled = true;
        hidden.Clear();
        GiveCameraBack();
    }

    private void TakeCamera()
    {
        if (flight_camera == null) return;
        var main = Camera.FindMain(Scene);
        covered = main != null && main != flight_camera ? main : null;
        var from = covered?.Transform.Position ?? Transform.Position + new Vector3(0f, 10f, -10f);
        var player = Scene?.FindWithTag("Player");
        var centre = player != null ? player.Transform.Position : from + (covered?.Transform.Forward ?? Vector3.UnitZ) * 10f;
        flight = new InterludeFlight(centre, from);
        if (covered != null) covered.Enabled = false;
        flight_camera.Enabled = true;
    }

    private void GiveCameraBack()
    {
        if (flight_camera != null && !flight_camera.IsDestroyed) flight_camera.Enabled = false;
        if (covered != null && !covered.IsDestroyed) covered.Enabled = true;
        covered = null;
    }

    private void Fly(float share)
    {
        if (flight_camera == null || !flight_camera.Enabled) return;
        var pos = flight.PositionAt(share);
        var physics = Scene?.GetSystem<PhysicsWorld>();
        const float Probe = 200f;
        if (physics != null && physics.Raycast(pos + Vector3.UnitY * Probe, -Vector3.UnitY, out var hit, Probe * 2f, 1 << Layers.Floor, QueryTriggers.Ignore))
            pos.Y = Math.Max(pos.Y, hit.Point.Y + GroundClearance);
        flight_camera.Transform.SetPositionAndRotation(pos, flight.RotationFrom(pos));
    }

    // ---- switched off or gone in the middle of a showing ----

    protected internal override void OnDisabled() => Abort();

    protected internal override void OnDestroyed() => Abort();

    private void Abort()
    {
        if (phase == Phase.Idle) return;
        if (phase == Phase.Playing)
        {
            var handler = pending;
            pending = null;
            phase = Phase.Closing;
            handler?.Invoke(ShowResult.Failed);
        }
        Close();
    }
}
