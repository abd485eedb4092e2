using System.Collections.Concurrent;
using System.Globalization;

namespace Haldmoor;

/// <summary>
/// A developer's control panel for the recorder: record, play, pause, stop and seek, a playback speed, and
/// what the tracker is doing. It drives <see cref="Tracker.Instance"/> directly and follows its events to
/// show the buttons that make sense. F1 shows and hides it; hidden, it still follows the tracker.
/// </summary>
public sealed class TrackerDebugger : Behaviour
{
    public Text trackerStatus = null!;
    public Text lastRecordInfo = null!;
    public Button playButton = null!;
    public Button pauseButton = null!;
    public Button recordButton = null!;
    public Button stopButton = null!;
    public Slider SeekSlider = null!;
    public Text currentSpeed = null!;
    public Text currentSeekTime = null!;
    public Text finalSeekTime = null!;
    public float playbackSpeed = 1f;

    /// <summary>What F1 shows and hides; the panel itself keeps running.</summary>
    public GameObject? panel;
    public Key toggleKey = Key.F1;

    public const string Recording = "RECORDING";
    public const string Replaying = "REPLAYING";
    public const string Seeking = "SEEKING";
    public const string Paused = "PAUSED";
    public const string Idle = "IDLE";

    private static string Seconds(float seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture);

    // Times shown so far, by hundredths, for the first minute: each attempt's recording and replay show the same
    // times again, so a running clock makes no new string after the first attempt.
    private const int KeptTimes = 6000;
    private static readonly ConcurrentDictionary<int, string> ShownTimes = new();

    // A label gets another string only when what it shows changes.
    private static void ShowSeconds(Text label, float seconds)
    {
        Span<char> buffer = stackalloc char[32];
        if (!seconds.TryFormat(buffer, out var length, "0.00", CultureInfo.InvariantCulture))
        {
            label.text = Seconds(seconds);
            return;
        }
        var shown = buffer[..length];
        if (shown.SequenceEqual(label.text)) return;
        var key = (int)MathF.Round(seconds * 100f);
        if (ShownTimes.TryGetValue(key, out var kept) && shown.SequenceEqual(kept))
        {
            label.text = kept;
            return;
        }
        var fresh = new string(shown);
        if (key is >= 0 and < KeptTimes) ShownTimes[key] = fresh;
        label.text = fresh;
    }

    /// <summary>Puts the controls in their first state; the template calls it once the references are set.</summary>
    public void Init()
    {
        pauseButton.gameObject.SetActive(false);
        stopButton.gameObject.SetActive(false);
        playButton.interactable = false;
        SeekSlider.interactable = false;
    }

    protected override void OnEnable()
    {
        Tracker.onRecordStarted += OnRecordStarted;
        Tracker.onRecordFinished += OnRecordFinished;
        Tracker.onPlaybackStarted += OnPlaybackStarted;
        Tracker.onPlaybackFinished += OnPlaybackFinished;
        Tracker.onPlaybackStopped += OnPlaybackStopped;
    }

    protected override void OnDisable()
    {
        Tracker.onRecordStarted -= OnRecordStarted;
        Tracker.onRecordFinished -= OnRecordFinished;
        Tracker.onPlaybackStarted -= OnPlaybackStarted;
        Tracker.onPlaybackFinished -= OnPlaybackFinished;
        Tracker.onPlaybackStopped -= OnPlaybackStopped;
    }

    public void Record()
    {
        Tracker.Instance?.SetState(Tracker.TrackerState.RECORD);
        trackerStatus.text = Recording;
    }

    public void Play()
    {
        Tracker.Instance?.SetState(Tracker.TrackerState.PLAYBACK);
        trackerStatus.text = Replaying;
    }

    public void Pause()
    {
        Tracker.Instance?.SetState(Tracker.TrackerState.PAUSE);
        trackerStatus.text = Paused;
        pauseButton.gameObject.SetActive(false);
        recordButton.gameObject.SetActive(false);
        Show(playButton, true);
        Show(stopButton, true);
    }

    public void Stop()
    {
        var tracker = Tracker.Instance;
        if (tracker is null) return;
        if (!tracker.IsRecording())
        {
            currentSeekTime.text = "0";
            SeekSlider.SetValueWithoutNotify(0f);
        }
        tracker.Stop();
        trackerStatus.text = Idle;
    }

    public void Seek(float timePercentage)
    {
        var tracker = Tracker.Instance;
        if (tracker is null || tracker.IsRecording() || tracker.IsPlaying()) return;
        tracker.Seek(tracker.TotalTime * timePercentage);
        currentSeekTime.text = Seconds(tracker.CurrentTime);
        trackerStatus.text = Seeking;
    }

    public void SetPlaySpeed(float value)
    {
        playbackSpeed = MathF.Truncate(value * 100f) / 100f;
        currentSpeed.text = playbackSpeed.ToString("0.00", CultureInfo.InvariantCulture);
        if (Tracker.Instance is { } tracker) tracker.PlaybackSpeed = playbackSpeed;
    }

    private void OnRecordStarted()
    {
        recordButton.gameObject.SetActive(false);
        pauseButton.gameObject.SetActive(false);
        playButton.gameObject.SetActive(true);
        playButton.interactable = false;
        Show(stopButton, true);
        SeekSlider.interactable = false;
    }

    private void OnPlaybackStarted()
    {
        playButton.gameObject.SetActive(false);
        recordButton.gameObject.SetActive(false);
        Show(stopButton, true);
        Show(pauseButton, true);
    }

    private void OnRecordFinished()
    {
        var tracker = Tracker.Instance;
        if (tracker is null) return;
        finalSeekTime.text = Seconds(tracker.TotalTime);
        lastRecordInfo.text = tracker.GetDebugInfo();
        Seek(0f);
        ShowIdleButtons();
        SeekSlider.interactable = true;
    }

    private void OnPlaybackFinished() => ShowIdleButtons();

    private void OnPlaybackStopped()
    {
        ShowIdleButtons();
        SeekSlider.interactable = true;
    }

    private void ShowIdleButtons()
    {
        Show(playButton, true);
        Show(recordButton, true);
        stopButton.gameObject.SetActive(false);
        pauseButton.gameObject.SetActive(false);
    }

    private static void Show(Button button, bool interactable)
    {
        button.gameObject.SetActive(true);
        button.interactable = interactable;
    }

    protected override void Update()
    {
        if (panel is not null && Input.GetKeyDown(toggleKey)) panel.SetActive(!panel.activeSelf);
        var tracker = Tracker.Instance;
        if (tracker is null) return;
        if (tracker.IsPlaying())
        {
            ShowSeconds(currentSeekTime, tracker.CurrentTime);
            // A recording of no length would make the fraction NaN: the slider stays at the start.
            SeekSlider.SetValueWithoutNotify(tracker.TotalTime > 0f ? tracker.CurrentTime / tracker.TotalTime : 0f);
        }
        else if (tracker.IsRecording())
        {
            SeekSlider.SetValueWithoutNotify(0f);
            ShowSeconds(finalSeekTime, tracker.CurrentTime);
        }
    }
}
