using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.Tanks;

/// <summary>
/// What the human tank and the bot tank share: the spin-or-drive motion, the magazine, firing,
/// bonus boxes and their clock, the flag pick-up and the reset on every re-activation. A tank
/// faces its right axis; its up axis points to its left side. It moves by setting its position;
/// its dynamic body only keeps it out of walls and other tanks.
/// </summary>
public abstract class TankBase : Behaviour, IMatchPlayer
{
    public const int MagazineSize = 5;
    public const float ReloadSeconds = 1.5f;
    public const float BonusSeconds = 10f;
    public const float DeathmatchBonusSeconds = 2.5f;
    public const float RecoilAfter = 0.15f;
    /// <summary>Deathmatch: bots leave a tank alone this long after its spawn shield, so it can get away first.</summary>
    public const float RespawnGrace = 3f;
    public const float SpinVolume = 0.05f, DriveVolume = 0.3f;
    public const float SpinPitch = 1f, DrivePitch = 1.5f;
    public const string PlayerTag0 = "Player";
    public const string BoxTag = "Box";
    public const string ShootClip = "TankShoot", ShootLaserClip = "TankShootLaser", NewClip = "New Animation";

    public bool IsSMove { get; set; }
    public float Speed = 140f;
    public float curSpeed;
    public int RandomSpeed;
    public float Movespeed = 5f;
    public bool IsRotation = true;
    public float MoveTimer;
    public bool IsShoot;
    public int BulletCount = MagazineSize;
    public float BulletTimer;
    public GameObject?[] Bullet = new GameObject?[MagazineSize];
    public Template? BulletPrefab;
    public Transform? BulletTransform;
    public Template? LaserPrefab;
    public Transform?[] LaserTransform = new Transform?[2];
    public GameObject?[] TankHead = new GameObject?[2];
    public GameObject? Shield;
    public Template? StarEffect, TankBody, BigExplosion;
    public GameObject?[] Trails = [];
    public bool IsBonus;
    public float BonusTimer;
    public int RandomBonus;
    public Vector3 StartScale = Vector3.One;
    public Vector3 NewScale = new(0.6f, 0.6f, 0.6f);
    public float scalingRate = 0.05f;
    public bool Deathmatch;
    public bool IsCaptureFlag;
    public bool isRed;
    public string FlagTag = "", MyBaseTag = "";
    public GameObject? Flag;
    public bool IsGetFlag;
    public string StartTag = "";
    /// <summary>Flag game: the other side's tag, the only tanks this tank's shells may hit.</summary>
    public string MyTag = "";
    public bool IsReset;
    public AudioSource? Source, FireSource;
    public AudioClip? ShotFiring, LaserShootSound, LaserBonusSound, ShieldOnSound, ToySound, powerUp, TankSound;
    /// <summary>Plays "TankShoot", "TankShootLaser" and "New Animation" on the tank's picture.</summary>
    public Animation? Anim;
    public ObjectPool? Pool;

    private float respawnedAt = float.NegativeInfinity;

    /// <summary>Deathmatch: back from a hit so lately that bots neither hunt it nor shoot at it.</summary>
    public bool Fresh => Deathmatch && Time.TimeSinceStart - respawnedAt < DeathmatchBonusSeconds + RespawnGrace;

    protected FlagGameController? FlagController;
    private TankGameController? battle;
    private bool driving = true; // so the first frame sets the spinning sound

    protected override void Awake()
    {
        var cam = GameObject.FindWithTag("MainCamera");
        FlagController = cam?.GetComponent<FlagGameController>();
        battle = cam?.GetComponent<TankGameController>();
        Pool ??= cam?.GetComponent<ObjectPool>();
    }

    protected override void Start()
    {
        BulletCount = MagazineSize;
        StartScale = Transform.LocalScale;
        if (FireSource != null)
        {
            FireSource.Clip = TankSound;
            FireSource.Loop = true;
            // Re-activations start the loop again by themselves.
            FireSource.PlayOnAwake = true;
            FireSource.Volume = SpinVolume;
            FireSource.Play();
        }
        RandomSpeed = Random.Range(1, 3);
        curSpeed = RandomSpeed == 1 ? Speed : -Speed;
        IsReset = true;
    }

    protected override void OnEnable()
    {
        IsGetFlag = false;
        Flag?.SetActive(false);
        if (!IsReset) return;
        BulletCount = MagazineSize;
        Anim?.Play(NewClip);
        Reactivated();
        if (Deathmatch)
        {
            respawnedAt = Time.TimeSinceStart;
            // The shield below replaces whatever bonus ran when the tank was hit, so the laser's
            // turret goes now; its own ending would never come.
            if (RandomBonus == 2) ShowLaserHead(false);
            // A short spawn shield, so nobody is shot the moment they are back.
            RandomBonus = 3;
            Transform.LocalScale = StartScale;
            Shield?.SetActive(true);
            GameObject.Tag = "Untagged";
            IsBonus = true;
            BonusTimer = 0;
        }
    }

    /// <summary>What a re-activated tank of this kind resets beyond the shared part.</summary>
    protected virtual void Reactivated() { }

    public void Go() => IsSMove = true;

    /// <summary>Reverses the spin: the next release turns the other way.</summary>
    protected void ReverseSpin()
    {
        if (RandomSpeed == 1) { RandomSpeed = 2; curSpeed = -Speed; }
        else { RandomSpeed = 1; curSpeed = Speed; }
    }

    public bool LaserRunning => IsBonus && RandomBonus == 2;

    // ---- every frame ----

    protected void UpdateMagazine(float dt)
    {
        if (BulletCount < MagazineSize)
        {
            ShowIcons(BulletCount);
            BulletTimer += dt;
            if (BulletTimer >= ReloadSeconds)
            {
                BulletCount += 1;
                BulletTimer = 0;
            }
        }
        else
        {
            BulletCount = MagazineSize;
            BulletTimer = 0;
            ShowIcons(MagazineSize);
        }
    }

    private void ShowIcons(int count)
    {
        for (int i = 0; i < Bullet.Length; i++)
        {
            var icon = Bullet[i];
            if (icon == null) continue;
            bool on = i < count;
            if (icon.ActiveSelf != on) icon.SetActive(on);
        }
    }

    protected void Spin(float dt)
    {
        SetEngine(false);
        Transform.Rotate(curSpeed * dt);
    }

    protected void Drive(float dt)
    {
        SetEngine(true);
        Transform.Position += Transform.Right * (Movespeed * dt);
    }

    private void SetEngine(bool drive)
    {
        if (driving == drive || FireSource == null) return;
        driving = drive;
        FireSource.Pitch = drive ? DrivePitch : SpinPitch;
        FireSource.Volume = drive ? DriveVolume : SpinVolume;
    }

    /// <summary>Fires what the tank has: both laser muzzles while the laser runs, else one shell from the magazine.</summary>
    protected void Fire(float dt, bool recoil)
    {
        if (LaserRunning)
        {
            Source?.PlayOneShot(LaserShootSound);
            if (recoil) Recoil(dt);
            Anim?.Play(ShootLaserClip);
            foreach (var muzzle in LaserTransform) Launch(LaserPrefab, muzzle);
        }
        else
        {
            BulletCount -= 1;
            Source?.PlayOneShot(ShotFiring);
            if (recoil) Recoil(dt);
            Anim?.Play(ShootClip);
            Launch(BulletPrefab, BulletTransform);
        }
        IsShoot = false;
    }

    private void Recoil(float dt)
    {
        if (MoveTimer >= RecoilAfter) Transform.Position -= Transform.Right * (Movespeed * dt);
    }

    private void Launch(Template? template, Transform? muzzle)
    {
        if (template == null || muzzle == null) return;
        var go = ObjectPool.TakeFrom(Pool, template, muzzle.Position, muzzle.Rotation);
        // A projectile carries its tank's name, which is how it knows whom to spare and whom to credit.
        go.Name = GameObject.Name;
        go.GetComponent<BooletScript>()?.Arm(Deathmatch, IsCaptureFlag, MyTag);
    }

    protected void UpdateBonus(float dt)
    {
        if (IsBonus)
        {
            BonusTimer += dt;
            if (BonusTimer <= BonusSeconds && RandomBonus == 1) ScaleToward(NewScale, dt);
            if (BonusTimer > (Deathmatch ? DeathmatchBonusSeconds : BonusSeconds))
            {
                BonusTimer = 0;
                IsBonus = false;
            }
        }
        if (IsBonus || RandomBonus == 0) return;
        switch (RandomBonus)
        {
            case 1:
                if (ScaleToward(StartScale, dt)) RandomBonus = 0;
                break;
            case 3:
                if (!Deathmatch) Source?.PlayOneShot(ShieldOnSound);
                Shield?.SetActive(false);
                GameObject.Tag = StartTag;
                RandomBonus = 0;
                break;
            case 2:
                Source?.PlayOneShot(LaserBonusSound);
                ShowLaserHead(false);
                RandomBonus = 0;
                break;
        }
    }

    private void ShowLaserHead(bool laser)
    {
        TankHead[0]?.SetActive(!laser);
        TankHead[1]?.SetActive(laser);
    }

    /// <summary>Eases the scale toward a target; true once it is there.</summary>
    private bool ScaleToward(Vector3 target, float dt)
    {
        var now = Transform.LocalScale;
        if (Vector3.DistanceSquared(now, target) < 1e-6f)
        {
            if (now != target) Transform.LocalScale = target;
            return true;
        }
        Transform.LocalScale = Vector3.Lerp(now, target, Math.Clamp(scalingRate * dt * 2f, 0f, 1f));
        return false;
    }

    // ---- pick-ups ----

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.GameObject;
        if (go.CompareTag(BoxTag))
        {
            var box = go.GetComponent<TankBonusBox>();
            if (box != null && box.IsParked) return;
            if (!IsBonus) TakeBonus(Random.Range(1, 4));
            if (box != null) box.Remove();
            else GameObject.Destroy(go);
            return;
        }
        if (!IsCaptureFlag) return;
        if (FlagTag.Length > 0 && go.CompareTag(FlagTag))
        {
            Source?.PlayOneShot(powerUp);
            go.SetActive(false);
            IsGetFlag = true;
            Flag?.SetActive(true);
        }
        else if (MyBaseTag.Length > 0 && go.CompareTag(MyBaseTag) && IsGetFlag)
        {
            FlagController?.FlagHome(isRed);
        }
    }

    /// <summary>Starts a bonus: 1 small body, 2 laser, 3 shield.</summary>
    public void TakeBonus(int kind)
    {
        Effect(StarEffect, Transform.Position, Quaternion.Identity);
        RandomBonus = kind;
        switch (kind)
        {
            case 1:
                Source?.PlayOneShot(ToySound);
                break;
            case 2:
                Source?.PlayOneShot(LaserBonusSound);
                Transform.LocalScale = StartScale;
                ShowLaserHead(true);
                break;
            case 3:
                Source?.PlayOneShot(ShieldOnSound);
                Transform.LocalScale = StartScale;
                Shield?.SetActive(true);
                // Shells look for their target's tag, so an untagged tank is passed by.
                GameObject.Tag = "Untagged";
                break;
        }
        IsBonus = true;
    }

    // ---- the battle's hit ----

    /// <summary>Battle: a shell hit this tank. It reports itself, leaves a wreck and its tracks, and is gone.</summary>
    public void DestroyTank()
    {
        if (GameObject.IsDestroying || !GameObject.IsAlive) return;
        if (PlayerPrefs.GetInt(SettingKeys.IsCups) == 1)
            battle?.AddName(GameObject.Name);
        foreach (var trail in Trails)
        {
            if (trail == null) continue;
            trail.Transform.SetParent(null, worldPositionStays: true);
            trail.GetComponent<TankTrail>()?.Leave();
        }
        var at = Transform.Position;
        var rot = Transform.Rotation;
        Effect(TankBody, at, rot);
        Effect(BigExplosion, at, rot);
        GameObject.Destroy(GameObject);
    }

    private void Effect(Template? t, Vector3 at, Quaternion rot)
    {
        if (t != null) ObjectPool.TakeFrom(Pool, t, at, rot);
    }
}
