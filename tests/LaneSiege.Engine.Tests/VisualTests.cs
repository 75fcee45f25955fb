/*
 * Checks particles, the animator, line strips, small value types and the post-effect stack through
 * their public results. Each test builds its own objects, and those that need time to pass add
 * them to a fresh host and step it, so a test can be changed without regard to the others. The
 * nested effect, its renderer and the recorder belong to the stack test: volumes are blended into
 * one set of settings, the renderer turns those into a sheet and a pass, and the recorder keeps
 * each blit as data to assert on.
 */
using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.PostProcessing;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.Tests;

public class VisualTests
{
    [Fact]
    public void Particles_entering_a_target_raise_the_particle_trigger_once_per_entry()
    {
        var host = Host.Create();
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(0, 0, 3);
        var volume = target.AddComponent(new SphereCollider { Radius = 1, IsTrigger = true });
        host.Add(target);

        var fx = new SceneObject("fx");
        // With no play on awake and a zero rate, the particle from Emit(1) is the only one. At 3
        // units a second for 3 seconds it can cover 9 units, so it crosses the sphere between z =
        // 2 and z = 4 well before it dies.
        var emitter = fx.AddComponent(new ParticleEmitter { PlayOnAwake = false, ConeAngle = 0, StartSpeed = 3, StartLifetime = 3, RateOverTime = 0 });
        emitter.TriggerTargets.Add(volume);
        var probe = fx.AddComponent<Probe>();
        host.Add(fx);
        emitter.Emit(1);
        host.Step(100);
        // The particle spends many frames inside the sphere, so a count of exactly one shows that
        // staying inside does not raise the trigger again.
        Assert.Equal(1, probe.Log.Count(l => l == "p.Particle"));
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Emitter_plays_bursts_and_stops()
    {
        var host = Host.Create();
        var fx = new SceneObject("fx");
        var e = fx.AddComponent(new ParticleEmitter { RateOverTime = 30, Loop = false, Duration = 1, StartLifetime = 0.5f });
        host.Add(fx);
        host.Step(10);
        Assert.True(e.IsPlaying);
        // The numbers fit a frame of about 1/30 s: ten frames at 30 a second give about 10
        // particles, and none has reached its 0.5 s lifetime yet.
        Assert.InRange(e.ParticleCount, 8, 11);
        // Fifty frames in total pass the 1 s duration plus the 0.5 s lifetime, so the last
        // particle emitted is gone too.
        host.Step(40);
        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);
        var buffer = new Particle[4];
        // Emit works on an emitter that has stopped, and GetParticles returns the number copied,
        // capped by the buffer: 4 of 6.
        e.Emit(6);
        Assert.Equal(4, e.GetParticles(buffer));
    }

    [Fact]
    public void Animator_plays_cross_fades_and_follows_bool_transitions()
    {
        var host = Host.Create();
        var obj = new SceneObject("tower");
        var anim = obj.AddComponent<Animator>();
        // The null source lets this transition start from Idle without naming it. Its 0.2 s fade
        // is why PreviousState is still Idle after one frame and null ten frames later.
        anim.AddTransition(null, "Shoot", "IsShooting", true, 0.2f);
        anim.AddTransition("Shoot", "Idle", "IsShooting", false);
        host.Add(obj);
        anim.SetBool("IsShooting", true);
        host.Step();
        Assert.True(anim.IsInState("Shoot"));
        Assert.Equal("Idle", anim.PreviousState);
        host.Step(10);
        Assert.Null(anim.PreviousState);
        anim.SetBool("IsShooting", false);
        host.Step();
        Assert.Equal("Idle", anim.CurrentState);
        // Play takes effect at once, with no frame in between and no transition leading to the
        // state.
        anim.Play("Die");
        Assert.Equal("Die", anim.CurrentState);
    }

    [Fact]
    public void Line_strip_points_in_local_space_follow_the_object()
    {
        var obj = new SceneObject("ring");
        obj.Transform.Position = new Vector3(10, 0, 0);
        var line = obj.AddComponent(new LineStrip { UseWorldSpace = false, PositionCount = 2 });
        line.SetPosition(1, new Vector3(0, 0, 2));
        // The object's position is added to the local point: (10, 0, 0) + (0, 0, 2). In world
        // space, below, the same stored point comes back unchanged.
        Assert.Equal(new Vector3(10, 0, 2), line.GetWorldPosition(1));
        line.UseWorldSpace = true;
        Assert.Equal(new Vector3(0, 0, 2), line.GetWorldPosition(1));
        // Two positions allow indices 0 and 1; setting index 2 throws and does not grow the strip.
        // Only PositionCount changes the length.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
        line.PositionCount = 5;
        Assert.Equal(5, line.Points.Length);
    }

    [Fact]
    public void Material_bag_curve_random_and_links()
    {
        var m = new Material(Color4.Red);
        m.SetFloat("_Noise", 0.4f);
        // The colour given to the constructor and the "_Color" entry are one value, so setting the
        // entry replaces the red that Color would return.
        m.SetColor("_Color", Color4.Blue);
        Assert.Equal(0.4f, m.GetFloat("_Noise"));
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Equal(Color4.Blue, m.Color);

        // Outside its keys the curve holds the nearest end value: 1 before time 0 and 0 after time
        // 1.
        var curve = new Curve((0f, 1f), (1f, 0f));
        Assert.Equal(1f, curve.Evaluate(-1f));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(0f, curve.Evaluate(2f));

        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        // ToList fixes the draws. Left lazy, each later pass over xs would take new numbers from a
        // and the comparisons would be between different sequences.
        var xs = Enumerable.Range(0, 100).Select(_ => a.Range(100, 300)).ToList();
        Assert.Equal(xs, Enumerable.Range(0, 100).Select(_ => b.Range(100, 300)));
        // The upper bound of Range is exclusive, so 299 is the largest result.
        Assert.All(xs, x => Assert.InRange(x, 100, 299));
        Assert.True(xs.Distinct().Count() > 50);

        var platform = new Platform();
        platform.OpenUrl("https://example.org/privacy");
        platform.OpenUrl("file:///etc/passwd");
        // The file address was refused without an exception and left no entry in the list.
        Assert.Equal(["https://example.org/privacy"], platform.OpenedUrls);
    }

    public enum Mode { A, B }

    public sealed class Outline : PostEffect
    {
        public BlendFloat strength = new(1f);
        public BlendColor tint = new(Color4.White);
        public SwitchParameter<Mode> mode = new(Mode.B);
    }

    /// <summary>
    /// Settings stays null until a blend supplies some, so both overrides have to cope with null.
    /// </summary>
    private sealed class OutlineRenderer : EffectRenderer<Outline>
    {
        public override CameraTextures GetCameraFlags() => Settings is null ? CameraTextures.None : CameraTextures.Depth;

        public override void Render(EffectRenderContext context)
        {
            if (Settings is null) return;
            var sheet = context.Sheets.Get("Hidden/Outline");
            sheet.SetFloat("_Strength", Settings.strength);
            // The enum's numeric value is the shader pass, so reordering Mode changes which pass
            // is drawn: A is 0, B is 1.
            context.Commands.BlitFullscreenTriangle(context.Source, context.Destination, sheet, (int)Settings.mode.Value);
        }
    }

    private sealed class Recorder : IEffectCommands
    {
        public List<(RenderTarget Src, RenderTarget Dst, float Strength, int Pass)> Blits { get; } = [];

        /// <summary>
        /// The strength is read from the sheet during the call, so the record holds what was set at
        /// the time of the blit.
        /// </summary>
        public void BlitFullscreenTriangle(RenderTarget source, RenderTarget destination, ShaderSheet sheet, int pass) =>
            Blits.Add((source, destination, sheet.GetFloat("_Strength"), pass));
    }

    [Fact]
    public void Stack_blends_volumes_by_weight_and_priority_then_renders()
    {
        var host = Host.Create();
        var cam = new SceneObject("cam");
        var stack = cam.AddComponent<PostStack>();
        stack.Register<Outline, OutlineRenderer>(InjectionPoint.AfterStack);
        host.Add(cam);
        Assert.Equal(CameraTextures.None, stack.RequiredCameraTextures());

        var low = new SceneObject("low").AddComponent(new EffectVolume { Priority = 0 });
        var o1 = low.Profile.Add<Outline>();
        o1.strength.Value = 3f;
        host.Add(low.Object);
        // The higher priority is applied second, on top of the result of the lower one.
        var high = new SceneObject("high").AddComponent(new EffectVolume { Priority = 1, Weight = 0.5f });
        var o2 = new Outline();
        o2.strength.Override(5f);
        o2.mode.Override(Mode.A);
        high.Profile.Add(o2);
        host.Add(high.Object);

        stack.Blend();
        var blended = stack.GetBlended<Outline>()!;
        Assert.Equal(4f, blended.strength.Value, 4); // 1 → 3 at full weight, then half way to 5
        // A mode cannot be mixed like a number: at half weight the overriding value is taken
        // whole.
        Assert.Equal(Mode.A, blended.mode.Value);
        Assert.Equal(CameraTextures.Depth, stack.RequiredCameraTextures());

        var rec = new Recorder();
        var ran = stack.Render(InjectionPoint.AfterStack, new EffectRenderContext(rec, new ShaderSheetCache()));
        Assert.Equal(1, ran);
        Assert.Equal((RenderTarget.CameraColor, RenderTarget.Screen, 4f, 0), rec.Blits.Single());
        Assert.Equal(0, stack.Render(InjectionPoint.BeforeTransparent, new EffectRenderContext(rec, new ShaderSheetCache())));

        o1.enabled.Value = false;
        // The second volume must stop overriding enabled, or its own value would be applied over
        // the false from the first.
        o2.enabled.OverrideState = false;
        stack.Blend();
        Assert.Empty(stack.ActiveRenderers(InjectionPoint.AfterStack));
    }
}
