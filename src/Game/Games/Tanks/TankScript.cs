using Prattfeld.Engine;

namespace Prattfeld.Games.Tanks;

/// <summary>
/// The human tank on one button: up, it spins in place; held, it drives straight ahead; every
/// press fires (a shell from the magazine, or the laser while that bonus runs) and reverses the
/// spin. The slot's button is bound press = <see cref="PressButton"/> + <see cref="PlayerButton"/>,
/// release = <see cref="ButtonUp"/>.
/// </summary>
public sealed class TankScript : TankBase
{
    protected override void Awake()
    {
        base.Awake();
        if (!IsCaptureFlag) StartTag = PlayerTag0;
    }

    public void PressButton()
    {
        if (IsSMove) IsRotation = false;
    }

    public void ButtonUp()
    {
        IsRotation = true;
        MoveTimer = 0;
    }

    /// <summary>Presses that counted; the battle watches it to tell people who play from people who left.</summary>
    public int Presses { get; private set; }

    public void PlayerButton()
    {
        if (!IsSMove) return;
        Presses++;
        if (LaserRunning || BulletCount >= 1) IsShoot = true;
        // The spin turns round whether or not anything was fired.
        ReverseSpin();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        UpdateMagazine(dt);
        if (IsSMove) MoveTimer += dt;
        if (IsRotation) Spin(dt);
        else Drive(dt);
        if (IsShoot) Fire(dt, recoil: true);
        UpdateBonus(dt);
    }
}
