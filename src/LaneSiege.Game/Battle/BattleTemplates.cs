/*
 * Builds the battle's scene objects in code from settings records. RegisterAll stores one build
 * function per unit, tower, projectile and effect under its name, and each function runs its Build
 * method when the template is built. Those methods assemble an object from coloured shapes or a
 * shared model, then add components and copy the settings into them. References to other templates
 * go through Find during the build, so the names must be registered by the time something is
 * built, not before. The class keeps no state of its own; the registry belongs to the host.
 */
using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Content;
using LaneSiege.Game.Sounds;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>
/// Turns the content's unit, tower, projectile and effect settings into named templates. A template
/// refers to others by name and resolves them when it builds, so the order of registration is free.
/// </summary>
public static class BattleTemplates
{
    /// <summary>Registers every battle template of the content with the host (once per host).</summary>
    public static void RegisterAll(GameHost host, BattleContent content)
    {
        var registry = host.Templates;
        // Each pass of the loop has its own variable, so every stored function keeps the settings
        // entry it was registered with. The entry is read when the function runs, not here.
        foreach (var u in content.Units)
            Register(registry, u.Name, () => BuildUnit(host, u));
        foreach (var t in content.Towers)
            Register(registry, t.Name, () => BuildTower(host, t));
        foreach (var p in content.Projectiles)
            Register(registry, p.Name, () => BuildProjectile(host, p));
        // An effect refers to no other template, so its build needs no host.
        foreach (var e in content.Effects)
            Register(registry, e.Name, () => BuildEffect(e));
    }

    /// <summary>
    /// The first registration of a name wins. All four kinds share one set of names and units go
    /// first, so a projectile named like a unit would be skipped without an error.
    /// </summary>
    private static void Register(TemplateRegistry registry, string name, Func<SceneObject> build)
    {
        if (!registry.Contains(name))
            registry.Register(name, build);
    }

    /// <summary>The defender unit number of a tower template, from its settings.</summary>
    public static int TowerUnitIndex(string templateName) =>
        BattleContent.Shared.Towers.Find(t => t.Name == templateName)?.UnitIndex ?? 0;

    /// <summary>
    /// An empty name means "no template", and an unknown one also gives null instead of throwing. A
    /// misspelt name in the settings therefore shows up only as a null field on the built
    /// component.
    /// </summary>
    private static Template? Find(GameHost host, string name) =>
        name.Length > 0 && host.Templates.TryGet(name, out var t) ? t : null;

    private static SceneObject Part(SceneObject parent, string name, ShapeInfo shape)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent.Transform, keepWorld: false);
        part.Transform.LocalPosition = shape.Offset;
        var mesh = part.AddComponent<MeshShape>();
        mesh.Kind = shape.Kind;
        mesh.Size = shape.Size;
        mesh.Material = new Material(shape.Color);
        // Transparency follows from the colour: the tower's IsMine disc with alpha 0.38 becomes
        // transparent, while a shape with alpha 1 stays opaque.
        mesh.Transparent = mesh.Material.Color.A < 1f;
        return part;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    private static SceneObject BuildUnit(GameHost host, UnitTemplateInfo info)
    {
        var root = new SceneObject(info.Name) { Tag = EnemyWay.EnemyTag };
        var barHeight = info.BarHeight;
        if (UnitModels.Shared.TryGetValue(UnitModels.KindOf(info.Name), out var model))
        {
            var top = UnitModels.BuildUnit(root, model, info.EvoStage, info.Body.Color);
            // The model can only raise the bar, never lower it. With a BarHeight of 6 and a model
            // top of 5 the bar goes to 7.6; with a top of 3 it stays at 6.
            barHeight = MathF.Max(barHeight, top + 2.6f);
        }
        else
        {
            // Without a model for this kind the plain shapes stand in. The crest belongs to this
            // fallback only and is ignored when a model exists.
            Part(root, "Body", info.Body);
            if (info.Crest is not null)
                Part(root, "Crest", info.Crest);
        }
        var muzzle = Child(root, "Muzzle", info.Muzzle);

        var bar = HealthBar.Build(root, barHeight, out var fill, out var trail);
        // The body's box: piercing shots fly level at their launch height and must meet it.
        var collider = root.AddComponent<BoxCollider>();
        // The box comes from the settings' body even when a model was drawn, so changing the model
        // does not change what shots hit.
        collider.Size = info.Body.Size;
        collider.Center = info.Body.Offset;

        root.AddComponent<NetView>();
        var anim = root.AddComponent<Animator>();
        var way = root.AddComponent<EnemyWay>();
        var arrival = root.AddComponent<SoundOnStart>();
        arrival.Clip = SoundNames.Spawn;
        arrival.Mix = 0.4f;
        var flash = root.AddComponent<HitFlash>();
        flash.DamageLabel = Find(host, "DamageLabel");
        // Uses the height already raised for the model, so the label starts one unit above the
        // bar's final place.
        flash.LabelHeight = barHeight + 1f;
        way.UnitIndex = info.UnitIndex;
        way.EvoStage = info.EvoStage;
        way.EndDamage = info.EndDamage;
        way.MoneyDrop = info.MoneyDrop;
        way.AttackType = info.AttackType;
        way.AttackBullet = Find(host, info.AttackBullet);
        way.FirePoint = muzzle.Transform;
        way.fireRate = info.fireRate;
        way.ATKDelay = info.ATKDelay;
        way.WalkDelay = info.WalkDelay;
        way.healthbar = fill;
        way.healthWhite = trail;
        way.HealthBarObject = bar;
        way.DissolveObjectCount = info.DissolveObjectCount;
        way.Anim = anim;
        // This is looked up on the bar's own object and is separate from the root's animator given
        // to Anim.
        way.HealthAnim = bar.GetComponent<Animator>();

        // Only units with heal settings get the skill component, which takes its own copy of the
        // unit index and stage.
        if (info.Heal is { } heal)
        {
            var skill = root.AddComponent<SkillObjects>();
            skill.UnitIndex = info.UnitIndex;
            skill.EvoStage = info.EvoStage;
            skill.KatHeal = Find(host, heal.KatHeal);
            skill.range = heal.range;
            skill.HealRate = heal.HealRate;
            skill.speed = heal.speed;
        }
        return root;
    }

    private static SceneObject BuildTower(GameHost host, TowerTemplateInfo info)
    {
        var root = new SceneObject(info.Name) { Tag = "Tower" };
        var model = UnitModels.Shared.GetValueOrDefault(UnitModels.KindOf(info.Name));
        if (model is null)
            Part(root, "Body", info.Body);
        // The head is made with or without a model, because the muzzles hang from it and the
        // turret is given its transform to rotate.
        var head = Part(root, "Head", info.Head);
        if (model is not null)
            UnitModels.BuildTower(root, head, model, info.EvoStage, info.Body.Color, info.Head.Offset.Y - (info.Head.Size.Y * 0.5f));
        var muzzles = new Transform[info.Muzzles.Length];
        // As children of the head the muzzles turn with it, so their settings are positions
        // relative to the head, not to the tower's foot.
        for (var i = 0; i < muzzles.Length; i++)
            muzzles[i] = Child(head, "Muzzle" + i, info.Muzzles[i]).Transform;

        // Raising the disc by 0.05, half its 0.1 thickness, rests its underside at the tower's
        // foot.
        var mine = Part(root, "IsMine", new ShapeInfo { Kind = ShapeKind.Cylinder, Color = new Color4(0.25f, 1f, 0.25f, 0.38f), Size = new Vector3(5f, 0.1f, 5f), Offset = new Vector3(0f, 0.05f, 0f) });

        // Head and flash are both direct children of the root, so the local position can be copied
        // as it is. The flash sits at the head but does not turn with it.
        var flashObject = Child(root, "Flash", head.Transform.LocalPosition);
        var flash = flashObject.AddComponent<ParticleEmitter>();
        flash.PlayOnAwake = false;
        flash.Loop = false;
        // A laser glows steadily for its whole charge, while other towers give one short burst of
        // 8. At 40 a second living 0.5 s, plus the burst of 5, a laser has about 25 particles
        // alive, well under the cap of 64.
        flash.Duration = info.useLaser ? Turret.LaserCharge : 0.15f;
        flash.RateOverTime = info.useLaser ? 40f : 0f;
        flash.Bursts.Add((0f, info.useLaser ? 5 : 8));
        flash.StartColor = info.FlashColor;
        flash.StartSpeed = info.useLaser ? 0.6f : 3f;
        flash.StartLifetime = info.useLaser ? 0.5f : 0.2f;
        flash.StartSize = info.useLaser ? 0.5f : 0.35f;
        flash.ConeAngle = 60f;
        flash.MaxParticles = 64;

        root.AddComponent<NetView>();
        var anim = root.AddComponent<Animator>();
        var turret = root.AddComponent<Turret>();
        turret.UnitIndex = info.UnitIndex;
        turret.EvoStage = info.EvoStage;
        turret.rotationSpeed = info.rotationSpeed;
        turret.RotateHead = head.Transform;
        turret.firePoint = muzzles;
        turret.bulletPref = Find(host, info.bulletPref);
        turret.ShootParticle = flash;
        turret.useLaser = info.useLaser;
        turret.TwoSided = info.TwoSided;
        turret.GotShootAnimation = info.GotShootAnimation;
        turret.IsMine = mine;
        turret.Delay = info.Delay;
        turret.Anim = anim;
        root.AddComponent<TowerRecoil>();
        return root;
    }

    private static SceneObject BuildProjectile(GameHost host, ProjectileTemplateInfo info)
    {
        var root = new SceneObject(info.Name);
        // The body must be the first child, since AddTrail looks for its mesh at index 0.
        Part(root, "Body", info.Body);
        // Only piercing and slowing projectiles carry a trigger volume: a seeking one damages on arrival,
        // and a contact on its way in would damage its target a second time.
        if (info.Pierce || info.IsSlowing)
        {
            var trigger = root.AddComponent<SphereCollider>();
            trigger.Radius = info.TriggerRadius;
            trigger.IsTrigger = true;
        }
        var sound = root.AddComponent<SoundOnStart>();
        sound.Clip = info.Kind switch
        {
            ProjectileKind.Tower => SoundNames.ShotOf(info.UnitIndex),
            ProjectileKind.Wall => SoundNames.ShotWall,
            _ => "",
        };
        sound.Mix = info.Kind == ProjectileKind.Tower ? 0.55f : 0.3f;
        // Slowing shots are left out because they get their own frost emitter on the same root
        // further down.
        if (info.Kind == ProjectileKind.Tower && !info.IsSlowing)
            AddTrail(root, info.Body.Color);
        var life = root.AddComponent<ProjectileLifetime>();
        life.AfterBehaviour = info.Linger;
        switch (info.Kind)
        {
            case ProjectileKind.Heal:
                root.AddComponent<FriendlyBullet>()._Speed = info.speed;
                break;
            case ProjectileKind.Wall:
                root.AddComponent<EnemyBullet>().speed = info.speed;
                break;
            // Any kind other than heal and wall ends up here and gets a Bullet, including a kind
            // added to the enum later.
            default:
                var bullet = root.AddComponent<Bullet>();
                bullet.UnitIndex = info.UnitIndex;
                bullet.EvoStage = info.EvoStage;
                bullet.speed = info.speed;
                bullet.aoeRadius = info.aoeRadius;
                bullet.Pierce = info.Pierce;
                bullet.AOE = info.AOE;
                bullet.IsSlowing = info.IsSlowing;
                bullet.SlowDecrease = info.SlowDecrease;
                if (info.IsSlowing)
                {
                    // Linger serves twice for a slowing shot: as its time after the behaviour
                    // ends, set above, and as its maximum life.
                    life.MaxLife = info.Linger;
                    var frost = root.AddComponent<ParticleEmitter>();
                    frost.StartColor = info.ParticleColor;
                    // 25 a second living 1.4 s makes about 35 alive at once, within the cap of 48;
                    // raise the cap along with either number.
                    frost.RateOverTime = 25f;
                    frost.StartSpeed = 8f;
                    frost.StartLifetime = 1.4f;
                    frost.StartSize = 0.6f;
                    frost.ConeAngle = 20f;
                    frost.MaxParticles = 48;
                    bullet.Particles = frost;
                }
                break;
        }
        return root;
    }

    // A short glowing wake so that a fast shot reads as a streak from tower to target.
    private static void AddTrail(SceneObject root, Color4 color)
    {
        // Part makes a new material for each shape, so the glow stays on this projectile. A root
        // without a body mesh skips the glow but still gets the trail.
        if (root.Transform.ChildCount > 0 && root.Transform.GetChild(0).Object.GetComponent<MeshShape>() is { } body)
            body.Material.SetFloat("_Glow", 1f);
        var trail = root.AddComponent<ParticleEmitter>();
        // In world space the particles stay where they were emitted while the shot flies on, which
        // is what draws the streak.
        trail.SimulationSpace = ParticleSpace.World;
        trail.StartColor = color;
        trail.EndColor = color.WithAlpha(0f);
        // 45 a second living 0.22 s is about 10 alive, just under the cap of 12.
        trail.RateOverTime = 45f;
        trail.StartSpeed = 0.2f;
        trail.StartLifetime = 0.22f;
        trail.StartSize = 0.9f;
        trail.ConeAngle = 10f;
        trail.MaxParticles = 12;
    }

    private static SceneObject BuildEffect(EffectTemplateInfo info)
    {
        var root = new SceneObject(info.Name);
        if (info.Body is not null)
            Part(root, "Body", info.Body);
        // An effect with neither burst nor rate gets no emitter, and then PassCone has no effect
        // either, as EnemyPassFX needs one to hold.
        if (info.Burst > 0 || info.RateOverTime > 0f)
        {
            var emitter = root.AddComponent<ParticleEmitter>();
            emitter.StartColor = info.StartColor;
            emitter.StartSpeed = info.StartSpeed;
            emitter.StartLifetime = info.StartLifetime;
            emitter.StartSize = info.StartSize;
            emitter.ConeAngle = info.ConeAngle;
            emitter.MaxParticles = info.MaxParticles;
            emitter.RateOverTime = info.RateOverTime;
            // Only a steady flow loops; a burst alone plays once.
            emitter.Loop = info.RateOverTime > 0f;
            if (info.Burst > 0)
                emitter.Bursts.Add((0f, info.Burst));
            if (info.PassCone)
                root.AddComponent<EnemyPassFX>().EP = emitter;
        }
        if (info.Label)
        {
            var canvas = root.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.Size = new Vector2(200f, 60f);
            canvas.WorldScale = info.LabelScale;
            // StartColor is shared: it colours the particles, this text and the lane hint's top
            // colour, so changing it affects whichever of these the effect has.
            var text = canvas.Root.Add(new Text("Text", "") { FontSize = 40, Color = info.StartColor, Alignment = TextAlignment.Center });
            root.AddComponent<FloatingLabel>().Label = text;
        }
        if (info.Sound.Length > 0)
        {
            var sound = root.AddComponent<SoundOnStart>();
            sound.Clip = info.Sound;
            sound.Mix = info.SoundMix;
        }
        if (info.LaneHint)
        {
            // The parameter is declared with the hint, so setting it on a new hint stores nothing new.
            root.AddComponent<Animator>().SetBool("IsTop", false);
            var hint = root.AddComponent<LaneHint>();
            hint.TopColor = info.StartColor;
            hint.BottomColor = info.AltColor;
        }
        return root;
    }
}
