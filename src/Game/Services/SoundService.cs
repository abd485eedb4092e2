/// <summary>
/// Plays the game's sounds from what already happens, so the states stay as they are: the item's
/// grab, throw and landing from its own events; hits, the target and payouts from the progress;
/// purchases, clicks and refused presses from the UI; the wind of the fall from the item's speed;
/// and the menu's music while an item waits on the roof. Lives for the whole run.
/// </summary>
public class SoundService : ITickable
{
    public const float MusicFadeDuration = 1.5f;
    public const float WindFadeDuration = 0.4f;
    /// <summary>Fall speeds (units a second) at which the wind starts to be heard and is at its loudest.</summary>
    public const float WindSilentSpeed = 2f;
    public const float WindFullSpeed = 40f;
    /// <summary>The wind at full speed, under the hits and the landing it leads up to.</summary>
    public const float WindMaxVolume = 0.7f;
    public const float WindLowPitch = 0.8f;
    public const float WindHighPitch = 1.3f;
    /// <summary>Share of the way to the wanted wind level taken each frame, so speed changes do not step.</summary>
    public const float WindSmoothing = 0.2f;
    /// <summary>Each further hit of one flight sounds a little higher, up to <see cref="MaxHitSteps"/> steps.</summary>
    public const float HitPitchStep = 0.05f;
    public const int MaxHitSteps = 6;
    /// <summary>Items whose burst is an explosion (the transformer's electric one).</summary>
    public static readonly string[] ExplodingItems = { "Electric Transformer" };

    private enum ItemPhase { Waiting, Held, Flying, Landed }

    private readonly IPlayerDataService playerData;
    private readonly SoundSet sounds;
    private readonly UISystem ui;
    private IPhysicalObject? item;
    private ItemPhase phase;
    private AudioLoop? wind;
    private bool musicOn;
    private bool primed;
    private int hits;
    private bool targetDestroyed;
    private int money;
    private int levels;
    private int hitsThisFlight;
    private Button? clicked;
    private Selectable? refused;

    public SoundService(IPlayerDataService playerData, SoundSet sounds)
    {
        this.playerData = playerData;
        this.sounds = sounds;
        ui = UISystem.Of(Runtime.Current);
        ui.ButtonClicked += b => clicked = b;
        ui.PressRefused += s => refused = s;
    }

    public void Tick()
    {
        FollowItem();
        var purchased = ListenToProgress();
        PlayControlSounds(purchased);
        UpdateWind();
        UpdateMusic();
    }

    private void FollowItem()
    {
        var current = PhysicalObject.instance;
        if (ReferenceEquals(current, item)) return;
        Unhook();
        item = current;
        phase = ItemPhase.Waiting;
        if (item is null) return;
        item.onKinematicChanged += HandleKinematicChanged;
        item.onDestroy += HandleItemDestroy;
        if (item is PhysicalObject po) po.onGrab += HandleGrab;
    }

    private void Unhook()
    {
        StopWind(0.2f);
        if (item is null) return;
        item.onKinematicChanged -= HandleKinematicChanged;
        item.onDestroy -= HandleItemDestroy;
        if (item is PhysicalObject po) po.onGrab -= HandleGrab;
    }

    private bool ItemAlive => item is not null && item.GetTransform() is { } t && t.gameObject.IsAlive();

    private Vector3 ItemPosition => item!.GetTransform().position;

    private void HandleGrab()
    {
        if (phase is ItemPhase.Flying or ItemPhase.Landed) return;
        phase = ItemPhase.Held;
        Audio.PlayAt(sounds.Grab, ItemPosition);
    }

    private void HandleKinematicChanged(bool kinematic)
    {
        if (kinematic || phase is ItemPhase.Flying or ItemPhase.Landed) return;
        phase = ItemPhase.Flying;
        hitsThisFlight = 0;
        Audio.PlayAt(sounds.Throw, ItemPosition);
        wind = Audio.StartLoop(sounds.Wind, 0f);
    }

    private void HandleItemDestroy()
    {
        if (phase == ItemPhase.Landed) return;
        phase = ItemPhase.Landed;
        // The burst is told before the item stores where it stopped: it stops where it is now.
        var at = ItemPosition;
        Audio.PlayAt(sounds.Landing, at);
        if (Array.IndexOf(ExplodingItems, item!.GetTransform().gameObject.name) >= 0) Audio.PlayAt(sounds.Explosion, at);
        StopWind(WindFadeDuration);
    }

    /// <summary>Sounds for what changed in the progress since the last frame; true when an upgrade was bought.</summary>
    private bool ListenToProgress()
    {
        var nowHits = playerData.HitsCount;
        var nowTarget = playerData.TargetDestroyed;
        var nowMoney = playerData.Money;
        var nowLevels = playerData.HeightLevel + playerData.ItemLevel + playerData.MoneyLevel;
        var purchased = false;
        if (primed)
        {
            var at = ItemAlive ? ItemPosition : (Vector3?)null;
            if (nowHits > hits)
            {
                var pitch = 1f + HitPitchStep * Math.Min(hitsThisFlight++, MaxHitSteps);
                PlayHere(sounds.Hit, at, pitch);
                PlayHere(sounds.Break, at, pitch);
            }
            if (nowTarget && !targetDestroyed) PlayHere(sounds.Target, at, 1f);
            if (nowMoney > money) Audio.Play(sounds.Coins);
            purchased = nowMoney < money && nowLevels > levels;
        }
        primed = true;
        hits = nowHits;
        targetDestroyed = nowTarget;
        money = nowMoney;
        levels = nowLevels;
        return purchased;
    }

    private static void PlayHere(AudioClip clip, Vector3? at, float pitch)
    {
        if (at is { } p) Audio.PlayAt(clip, p, 1f, pitch);
        else Audio.Play(clip, 1f, 0f, pitch);
    }

    private void PlayControlSounds(bool purchased)
    {
        if (clicked is not null)
        {
            Audio.Play(purchased ? sounds.Purchase : sounds.Click, 1f, PanOf(clicked));
            clicked = null;
        }
        else if (purchased)
        {
            Audio.Play(sounds.Purchase);
        }
        if (refused is not null)
        {
            Audio.Play(sounds.Locked, 1f, PanOf(refused));
            refused = null;
        }
    }

    private static float PanOf(Selectable control)
    {
        if (control.IsDestroyed) return 0f;
        var (min, max) = control.rectTransform.GetScreenRect();
        return Audio.PanFromScreenX((min.X + max.X) * 0.5f);
    }

    private void UpdateWind()
    {
        if (wind is null) return;
        if (!ItemAlive) { StopWind(WindFadeDuration); return; }
        var speed = item!.GetVelocity().Length();
        var k = Math.Clamp((speed - WindSilentSpeed) / (WindFullSpeed - WindSilentSpeed), 0f, 1f);
        // No wind while the game's time stands still.
        var wanted = Time.deltaTime > 0f ? k * WindMaxVolume : 0f;
        wind.Volume += (wanted - wind.Volume) * WindSmoothing;
        wind.Pitch = WindLowPitch + (WindHighPitch - WindLowPitch) * k;
        wind.Pan = Audio.PanAt(ItemPosition);
    }

    private void StopWind(float fade)
    {
        wind?.FadeOutAndStop(fade);
        wind = null;
    }

    private void UpdateMusic()
    {
        var wanted = phase == ItemPhase.Waiting && ItemAlive;
        if (wanted == musicOn) return;
        musicOn = wanted;
        if (wanted) Audio.PlayMusic(sounds.MenuMusic, MusicFadeDuration);
        else Audio.StopMusic(MusicFadeDuration);
    }

    /// <summary>The wind loop while the item falls (tests read it).</summary>
    public AudioLoop? WindLoop => wind;
}
