using Prattfeld.Engine;
using Random = Prattfeld.Engine.Random;
using Prattfeld.Match;

namespace Prattfeld.Games.Race;

/// <summary>What a car's checkpoint crossing asks the race to do.</summary>
public enum LapReport { None, Finished, Crossing }

/// <summary>
/// The lap rule, engine note, flash and bump sound both kinds of car share. Each car owns one
/// and forwards its hooks here, so the human and the bot count laps the same way.
/// </summary>
public sealed class CarCore
{
    public const int LapsToWin = 3;

    public int Laps;
    public int TrackCont;
    public bool IsTrack1, IsTrack2, IsTrack3;
    public bool IsBonus;
    public float BonusTimer;

    public float minPitch = 0.7f, maxPitch = 3f;
    public float CurPitch, time, SpeedTimer;
    public int SpeedCount;

    public AudioSource? Source;
    public AudioSource? SkidSource;
    public AudioClip? EngineSound, WheelColSound, WheelColSound2, LapsPlus, PowerUpSound;

    /// <summary>
    /// Applies a trigger area's tag. Returns what the race must hear about a finish-line
    /// crossing; <paramref name="lapDone"/> tells whether this crossing completed a lap.
    /// </summary>
    public LapReport Enter(string tag, bool isCups, bool knockout, out bool lapDone, out bool boost)
    {
        lapDone = false;
        boost = false;
        switch (tag)
        {
            case "Track1":
                if (IsTrack1) return LapReport.None;
                TrackCont = 1; IsTrack1 = true; IsTrack2 = false; IsTrack3 = false;
                return LapReport.None;
            case "Track2":
                if (!IsTrack2) { IsTrack2 = true; TrackCont++; }
                return LapReport.None;
            case "Track3":
                if (!IsTrack3) { IsTrack3 = true; TrackCont++; }
                return LapReport.None;
            case "Finish":
                if (TrackCont == 3 && IsTrack3)
                {
                    lapDone = true;
                    Laps++;
                    OptionsIntro.Tick();
                    if (SkidSource != null) { SkidSource.Volume = 0.7f; SkidSource.PlayOneShot(LapsPlus); }
                }
                TrackCont = 0; IsTrack1 = IsTrack2 = IsTrack3 = false;
                if (Laps == LapsToWin) return LapReport.Finished;
                if (Laps is 1 or 2 && knockout) return LapReport.Crossing;
                _ = isCups;
                return LapReport.None;
            case "SpeedUp":
                Source?.PlayOneShot(PowerUpSound);
                IsBonus = true;
                boost = true;
                return LapReport.None;
        }
        return LapReport.None;
    }

    /// <summary>Hands a crossing to the race: the car's name first, then the call the rule asks for.</summary>
    public static void Report(LapReport report, RaceGameController? rgc, IMatchPlayer car, string name, bool isCups)
    {
        if (rgc == null || report == LapReport.None) return;
        rgc.PlayerName = name;
        if (report == LapReport.Finished)
        {
            if (isCups)
            {
                rgc.AddName(name);
                car.IsSMove = false;
            }
            rgc.IGameOver();
        }
        else rgc.CheckPlayer();
    }

    public void StartEngine()
    {
        if (Source == null) return;
        Source.Clip = EngineSound;
        Source.Loop = true;
        Source.Pitch = 1f;
        Source.Volume = 0.05f;
        Source.Play();
        SpeedTimer = 3.5f;
    }

    /// <summary>The engine pitch: rises with speed through up to three gears, falls when standing.</summary>
    public void EngineNote(float moveSpeed, float dt)
    {
        if (Source == null) return;
        if (moveSpeed > 0)
        {
            if (moveSpeed < 2 && SpeedCount >= 3) SpeedCount = 2;
            if (SpeedTimer > 1.7f) SpeedTimer -= dt;
            if (SpeedTimer <= 1.7f && SpeedCount <= 2) { SpeedCount++; SpeedTimer = 3.5f; }
            if (Source.Pitch <= maxPitch)
            {
                CurPitch = minPitch + moveSpeed / SpeedTimer;
                Source.Pitch = CurPitch;
            }
            else Source.Pitch = maxPitch;
            time = 0;
        }
        else
        {
            SpeedCount = 0;
            time += dt;
            Source.Pitch = Source.Pitch > minPitch ? CurPitch - 2.5f * time : minPitch;
        }
    }

    /// <summary>Boost bookkeeping for one frame; true while the car should get its push.</summary>
    public bool BoostStep(float dt)
    {
        if (!IsBonus) return false;
        if (BonusTimer <= 0.2f) { BonusTimer += dt; return true; }
        BonusTimer = 0;
        IsBonus = false;
        return false;
    }

    public void Bump(Collision2D collision)
    {
        if (collision.Collider.GameObject.Tag != "Wheels" || SkidSource == null) return;
        int pick = Random.Range(1, 3);
        SkidSource.Volume = 0.23f;
        SkidSource.PlayOneShot(pick == 1 ? WheelColSound : WheelColSound2);
    }
}

/// <summary>The double white blink a car gives on a lap or a speed-up pad.</summary>
public sealed class CarFlash
{
    public const float Step = 0.15f;
    private readonly Behaviour owner;
    private readonly Action anim2, anim3, anim4;
    public GameObject? WhiteBody;

    public CarFlash(Behaviour owner)
    {
        this.owner = owner;
        anim2 = () => WhiteBody?.SetActive(false);
        anim3 = () => WhiteBody?.SetActive(true);
        anim4 = () => WhiteBody?.SetActive(false);
    }

    public void Play()
    {
        WhiteBody?.SetActive(true);
        owner.CancelInvoke(anim2); owner.CancelInvoke(anim3); owner.CancelInvoke(anim4);
        owner.Invoke(anim2, Step);
        owner.Invoke(anim3, Step * 2);
        owner.Invoke(anim4, Step * 3);
    }
}
