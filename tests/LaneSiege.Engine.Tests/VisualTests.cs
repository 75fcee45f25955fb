using System.Numerics;
using LaneSiege.Engine;
using LaneSiege.Engine.PostProcessing;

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
        var emitter = fx.AddComponent(new ParticleEmitter { PlayOnAwake = false, ConeAngle = 0, StartSpeed = 3, StartLifetime = 3, RateOverTime = 0 });
        emitter.TriggerTargets.Add(volume);
        var probe = fx.AddComponent<Probe>();
        host.Add(fx);
        emitter.Emit(1);
        host.Step(100);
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
        Assert.InRange(e.ParticleCount, 8, 11);
        host.Step(40);
        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);
        var buffer = new Particle[4];
        e.Emit(6);
        Assert.Equal(4, e.GetParticles(buffer));
    }

    [Fact]
    public void Animator_plays_cross_fades_and_follows_bool_transitions()
    {
        var host = Host.Create();
        var obj = new SceneObject("tower");
        var anim = obj.AddComponent<Animator>();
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
        anim.Play("Die");
        Assert.Equal("Die", anim.CurrentState);
    }

    public enum Mode { A, B }

    public sealed class Outline : PostEffect
    {
        public BlendFloat strength = new(1f);
        public BlendColor tint = new(Color4.White);
        public SwitchParameter<Mode> mode = new(Mode.B);
    }

    private sealed class OutlineRenderer : EffectRenderer<Outline>
    {
        public override CameraTextures GetCameraFlags() => Settings is null ? CameraTextures.None : CameraTextures.Depth;

        public override void Render(EffectRenderContext context)
        {
            if (Settings is null) return;
            var sheet = context.Sheets.Get("Hidden/Outline");
            sheet.SetFloat("_Strength", Settings.strength);
            context.Commands.BlitFullscreenTriangle(context.Source, context.Destination, sheet, (int)Settings.mode.Value);
        }
    }

    private sealed class Recorder : IEffectCommands
    {
        public List<(RenderTarget Src, RenderTarget Dst, float Strength, int Pass)> Blits { get; } = [];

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
        var high = new SceneObject("high").AddComponent(new EffectVolume { Priority = 1, Weight = 0.5f });
        var o2 = new Outline();
        o2.strength.Override(5f);
        o2.mode.Override(Mode.A);
        high.Profile.Add(o2);
        host.Add(high.Object);

        stack.Blend();
        var blended = stack.GetBlended<Outline>()!;
        Assert.Equal(4f, blended.strength.Value, 4); // 1 → 3 at full weight, then half way to 5
        Assert.Equal(Mode.A, blended.mode.Value);
        Assert.Equal(CameraTextures.Depth, stack.RequiredCameraTextures());

        var rec = new Recorder();
        var ran = stack.Render(InjectionPoint.AfterStack, new EffectRenderContext(rec, new ShaderSheetCache()));
        Assert.Equal(1, ran);
        Assert.Equal((RenderTarget.CameraColor, RenderTarget.Screen, 4f, 0), rec.Blits.Single());
        Assert.Equal(0, stack.Render(InjectionPoint.BeforeTransparent, new EffectRenderContext(rec, new ShaderSheetCache())));

        o1.enabled.Value = false;
        o2.enabled.OverrideState = false;
        stack.Blend();
        Assert.Empty(stack.ActiveRenderers(InjectionPoint.AfterStack));
    }
}
