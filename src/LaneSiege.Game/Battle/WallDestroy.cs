using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The wall of lane 1. Each peer applies its own wall projectiles to its own copy; when its health runs
/// out the wall object (the one tagged "Wall") is destroyed and the units behind it walk on.
/// </summary>
public sealed class WallDestroy : Behaviour, IStreamObserved<WallStream>
{
    /// <summary>The wall's scene object, the one tagged "Wall".</summary>
    public SceneObject? Wall;

    /// <summary>Health at start.</summary>
    public float StartHealth = 100f;

    /// <summary>Current health.</summary>
    public float health;

    /// <summary>The bar holder, turned to face the camera.</summary>
    public Transform? HealthBarObject;

    /// <summary>The bar's fill image.</summary>
    public Image? healthbar;

    /// <summary>Burst created where the wall falls.</summary>
    public Template? DieEffect;

    /// <summary>The wall has fallen.</summary>
    public bool IsDead;

    private static readonly Color4 Orange = Color4.FromBytes(255, 144, 0);
    private static readonly Color4 Red = Color4.FromBytes(255, 0, 0);

    protected override void Start()
    {
        health = StartHealth;
    }

    protected override void Update()
    {
        FaceCamera();
    }

    /// <summary>Damage from one wall projectile.</summary>
    public void WallDamage(float amount)
    {
        if (IsDead)
        {
            return;
        }

        health -= amount;
        float fill = health / StartHealth;
        if (healthbar != null)
        {
            healthbar.FillAmount = fill;
            if (fill <= 0.2f)
            {
                healthbar.Color = Red;
            }
            else if (fill <= 0.5f)
            {
                healthbar.Color = Orange;
            }
        }

        if (health <= 0f)
        {
            IsDead = true;
            Sounds.GameSounds.Play(Sounds.SoundNames.WallBreak);
            SceneObject wall = Wall ?? Object;
            if (DieEffect != null)
            {
                SceneObject burst = Instantiate(DieEffect, wall.Transform.Position, wall.Transform.Rotation);
                Destroy(burst, 5f);
            }

            Destroy(wall);
        }
    }

    WallStream? IStreamObserved<WallStream>.OnWriteStream() => new WallStream(health);

    // Each peer keeps its own wall health; the value only keeps the stream's order.
    void IStreamObserved<WallStream>.OnReadStream(WallStream frame)
    {
    }

    private void FaceCamera()
    {
        Camera? cam = Camera.Main;
        if (HealthBarObject != null && cam != null)
        {
            HealthBarObject.LookAt(HealthBarObject.Position + cam.Transform.Forward);
        }
    }
}
