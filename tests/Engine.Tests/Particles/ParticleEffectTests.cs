/*
 * Runs particle effects in a headless world and checks what they emit, how their particles move,
 * age and fade, and what stopping, clearing and pausing do to them. NewEffect configures an effect
 * and puts it on a scene object; a test then starts it with Play, which follows the timed rate and
 * bursts, or with Emit, which makes a given number at once. Time passes only when the host steps
 * or runs, in frames of 0.05 s, so a check made straight after Play or Emit sees newborn
 * particles. Particles exposes dead slots too, which is why IndexOfLive looks for the live one.
 * Many tests use lifetimes far longer than the run, so that AliveCount counts births alone.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Engine.Tests.Particles;

public class ParticleEffectTests : ProcessStateTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no effect or clock setting
    /// leaks from one to the next through this host.
    /// </summary>
    private readonly HeadlessHost _host;

    public ParticleEffectTests()
    {
        // The expected numbers below rest on this frame time: a run of 1 s is 20 steps. The fixed
        // seed keeps random draws repeatable between runs.
        _host = new HeadlessHost(frameTime: 0.05f, seed: 7);
    }

    /// <summary>
    /// Runs the setup on the bare component before AddComponent puts it in the world. The order
    /// matters for PlayOnEnable, which acts as the component joins an active object: set any later,
    /// it would miss that first activation.
    /// </summary>
    private ParticleEffect NewEffect(Action<ParticleEffect> setup, string name = "fx", Transform? parent = null)
    {
        var effect = new ParticleEffect();
        setup(effect);
        return _host.World.CreateObject(name, parent).AddComponent(effect);
    }

    [Fact]
    public void Play_emits_the_bursts_at_time_zero_at_once_and_later_bursts_when_the_cycle_reaches_them()
    {
        var fx = NewEffect(e =>
        {
            e.Duration = 1f;
            e.Lifetime = 5f;
            // The later burst is listed first on purpose, so the effect can't pass by relying on
            // the array being in time order.
            e.Bursts = new[] { new ParticleBurst(0.5f, 3), new ParticleBurst(0f, 4) };
        });
        fx.Play();
        Assert.Equal(4, fx.AliveCount);

        // 0.45 s stops just short of the burst at 0.5 s; the next 0.1 s carries the cycle past it,
        // making 4 + 3 = 7.
        _host.Run(0.45f);
        Assert.Equal(4, fx.AliveCount);
        _host.Run(0.1f);
        Assert.Equal(7, fx.AliveCount);

        // This takes the effect to about 1.55 s, past its duration of 1 s. Without Loop the cycle
        // must not start again, so the count stays at 7 while those particles, with 5 s to live,
        // are still there.
        _host.Run(1f);
        Assert.Equal(7, fx.AliveCount);
        Assert.False(fx.IsEmitting);
    }

    [Fact]
    public void A_looping_effect_fires_its_bursts_once_per_cycle_until_stopped()
    {
        var fx = NewEffect(e =>
        {
            e.Duration = 0.5f;
            e.Loop = true;
            e.MaxParticles = 64;
            e.Lifetime = 10f;
            e.Bursts = new[] { new ParticleBurst(0f, 2), new ParticleBurst(0.25f, 1) };
        });
        fx.Play();
        // Ends between the third cycle's start at 1.0 s and its second burst, due at 1.25 s, so
        // that burst is not counted.
        _host.Run(1.2f);
        // cycles start at 0, 0.5 and 1.0: three times two, and the 0.25 burst of the first two cycles
        Assert.Equal(3 * 2 + 2, fx.AliveCount);

        fx.Stop();
        // Two more cycles' worth of time: an effect still looping would add particles here. The 8
        // already born live for 10 s, which keeps IsAlive true although emission has ended.
        _host.Run(1f);
        Assert.Equal(8, fx.AliveCount);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsAlive());
    }

    /// <summary>
    /// At 0.05 s a frame, 7 particles a second is 0.35 of a particle per frame, so the last case
    /// only reaches 7 if fractions are carried from frame to frame.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f, 30)]
    [InlineData(10f, 0.5f, 5)]
    [InlineData(7f, 1f, 7)]
    public void A_steady_rate_emits_rate_times_duration_particles(float rate, float duration, int expected)
    {
        var fx = NewEffect(e =>
        {
            e.EmissionRate = rate;
            e.Duration = duration;
            e.Lifetime = 10f;
            e.MaxParticles = 64;
        });
        fx.Play();
        // The extra half second shows that emission ends with the duration. No particle dies or is
        // recycled meanwhile: the lifetime is 10 s and the largest case needs 30 of the 64 slots.
        _host.Run(duration + 0.5f);
        Assert.Equal(expected, fx.AliveCount);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_the_effect_then_reports_itself_finished()
    {
        var fx = NewEffect(e =>
        {
            e.Duration = 0.1f;
            e.Lifetime = new ParticleRange(0.3f, 0.6f);
            e.Bursts = new[] { new ParticleBurst(0f, 10) };
        });
        fx.Play();
        // 0.25 s is below the shortest possible lifetime of 0.3 s, so none may be dead yet; the
        // run after it ends at 0.65 s, beyond the longest of 0.6 s.
        _host.Run(0.25f);
        Assert.Equal(10, fx.AliveCount);
        _host.Run(0.4f);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsAlive());
        // Checks the slots themselves as well, so that AliveCount can't reach zero while a slot
        // still claims to be alive.
        foreach (var p in fx.Particles) Assert.False(p.IsAlive);
    }

    [Fact]
    public void Gravity_accelerates_and_drag_slows_a_particle()
    {
        var falling = NewEffect(e => { e.StartSpeed = 0f; e.Gravity = new Vector3(0, -10, 0); e.Lifetime = 5f; }, "fall");
        var dragged = NewEffect(e => { e.StartSpeed = 4f; e.Drag = 2f; e.Lifetime = 5f; }, "drag");
        falling.Emit(1);
        dragged.Emit(1);
        var startSpeed = dragged.Particles[IndexOfLive(dragged)].Velocity.Length();

        _host.Run(1f);

        var fall = falling.Particles[IndexOfLive(falling)];
        // Twenty steps of 0.05 s at -10 a second make -10. With velocity updated before position,
        // the fall is 10 × 0.05² × (1 + 2 + … + 20) = 5.25, inside the range below.
        Assert.Equal(-10f, fall.Velocity.Y, 3);
        // semi-implicit steps land between the exact 5 units and one step more
        Assert.InRange(-fall.Position.Y, 5f, 5.6f);
        var slowed = dragged.Particles[IndexOfLive(dragged)].Velocity.Length();
        Assert.Equal(4f, startSpeed, 3);
        // Losing 2 × 0.05 = 10% of the speed per step leaves 4 × 0.9^20 ≈ 0.49, just under the
        // upper bound. The exact decay, 4 × e^-2 ≈ 0.54, would fall outside it, so a change of the
        // drag formula can break this check. The lower bound shows that the particle has not been
        // stopped dead.
        Assert.InRange(slowed, 0.01f, 0.5f);
    }

    [Fact]
    public void A_full_pool_recycles_its_oldest_particle_instead_of_dropping_the_new_one()
    {
        var fx = NewEffect(e => { e.MaxParticles = 3; e.Lifetime = 10f; e.StartSpeed = 0f; });
        fx.Emit(1);
        _host.Step();
        fx.Emit(2);
        _host.Step();
        fx.Emit(1);

        Assert.Equal(3, fx.AliveCount);
        var ages = new List<float>();
        foreach (var p in fx.Particles) ages.Add(p.Age);
        // Sorting keeps the check independent of which slot the new particle took.
        ages.Sort();
        // the first particle (two frames old) made room; the newest is brand new
        Assert.Equal(new[] { 0f, 0.05f, 0.05f }, ages.Select(a => MathF.Round(a, 3)).ToArray());
    }

    /// <summary>
    /// Pool size, then burst size. The burst is never smaller than the pool, so the first Emit
    /// fills it: well over, exactly, with a single slot, and many times over.
    /// </summary>
    public static TheoryData<int, int> OverfullBursts => new()
    {
        { 4, 6 },
        { 4, 4 },
        { 1, 3 },
        { 14, 240 },
    };

    [Theory]
    [MemberData(nameof(OverfullBursts))]
    public void A_pool_full_of_particles_not_yet_moved_makes_no_more_until_they_move_or_are_cleared(int pool, int burst)
    {
        var fx = NewEffect(e =>
        {
            e.MaxParticles = pool;
            // Random lifetimes and sizes make a replaced particle differ from the one before it,
            // so comparing snapshots reveals a swap that AliveCount alone would hide.
            e.Lifetime = new ParticleRange(5f, 10f);
            e.StartSize = new ParticleRange(0.1f, 0.9f);
            e.StartSpeed = 0f;
        });
        fx.Emit(burst);
        Assert.Equal(pool, fx.AliveCount);
        // ToArray copies the particles out of the pool; the second burst then can't change the
        // snapshot it is compared with.
        var born = fx.Particles.ToArray();

        // Newborns only: a further burst would merely swap unseen particles for others.
        fx.Emit(burst);
        Assert.Equal(born, fx.Particles.ToArray());

        // Once they have moved, the oldest make room again.
        _host.Step();
        fx.Emit(1);
        Assert.Equal(pool, fx.AliveCount);
        // After the step the survivors are 0.05 s old, so an age of exactly 0 marks the one
        // newcomer.
        Assert.Equal(1, fx.Particles.ToArray().Count(p => p.Age == 0f));

        // Clearing frees the pool at once, within the same frame.
        fx.Emit(burst);
        // One particle is again newborn and the rest have just been replaced, so without the clear
        // the next Emit would be refused. An emptied pool must accept it in full without a step in
        // between.
        fx.Stop(clear: true);
        fx.Emit(Math.Min(pool, burst));
        Assert.Equal(Math.Min(pool, burst), fx.AliveCount);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_effect_while_local_particles_move_with_it()
    {
        // With no start speed the particles stay where they were born, so a difference in position
        // can only come from how each space treats the move from x = 2 to x = 9.
        var world = NewEffect(e => { e.StartSpeed = 0f; e.Lifetime = 10f; e.Space = ParticleSpace.World; }, "world");
        var local = NewEffect(e => { e.StartSpeed = 0f; e.Lifetime = 10f; e.Space = ParticleSpace.Local; }, "local");
        world.Transform.Position = new Vector3(2, 0, 0);
        local.Transform.Position = new Vector3(2, 0, 0);
        world.Emit(1);
        local.Emit(1);

        world.Transform.Position = new Vector3(9, 0, 0);
        local.Transform.Position = new Vector3(9, 0, 0);
        _host.Step();

        Assert.Equal(new Vector3(2, 0, 0), world.Particles[IndexOfLive(world)].Position);
        // a local particle keeps its local offset, so its world place follows the effect
        Assert.Equal(Vector3.Zero, local.Particles[IndexOfLive(local)].Position);
    }

    [Fact]
    public void World_particles_are_born_at_the_effect_and_fly_along_its_turned_axes()
    {
        // A box of no size leaves a single possible birth point, the effect's own position, which
        // makes the exact place predictable. No step follows Emit, so the particle is read before
        // it moves.
        var fx = NewEffect(e => { e.Shape = ParticleShape.Box; e.ShapeBoxSize = Vector3.Zero; e.StartSpeed = 3f; e.Lifetime = 10f; });
        fx.Transform.Position = new Vector3(1, 2, 3);
        fx.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        fx.Emit(1);
        var p = fx.Particles[IndexOfLive(fx)];
        AssertClose(new Vector3(1, 2, 3), p.Position);
        // the box shape shoots up its local +Y, which this turn points along world +X
        AssertClose(new Vector3(3, 0, 0), p.Velocity);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_unless_asked_to_clear_them()
    {
        var fx = NewEffect(e => { e.Loop = true; e.EmissionRate = 20f; e.Lifetime = 10f; });
        fx.Play();
        _host.Run(0.5f);
        // The count is taken from the run instead of being fixed; the check after Stop needs only
        // that it is above zero and then stays put.
        var alive = fx.AliveCount;
        Assert.True(alive > 0);

        fx.Stop();
        _host.Run(0.5f);
        Assert.Equal(alive, fx.AliveCount);

        // The effect is already stopped here, and a second Stop must still clear what is left.
        fx.Stop(clear: true);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void Children_play_and_stop_with_their_parent_effect_but_not_the_other_way_round()
    {
        var parent = NewEffect(e => { e.Lifetime = 10f; e.Bursts = new[] { new ParticleBurst(0f, 1) }; }, "parent");
        var child = NewEffect(e => { e.Lifetime = 10f; e.Loop = true; e.Bursts = new[] { new ParticleBurst(0f, 2) }; }, "child", parent.Transform);
        // The transform parent alone is not what the test relies on: the child is also registered
        // with the parent effect explicitly.
        parent.AddChild(child);

        parent.Play();
        Assert.Equal(1, parent.AliveCount);
        Assert.Equal(2, child.AliveCount);
        Assert.True(child.IsEmitting);

        parent.Stop(clear: true);
        // The child loops, so it would not have ended by itself; only the parent's Stop can have
        // reached it.
        Assert.False(child.IsEmitting);
        Assert.Equal(0, child.AliveCount);

        child.Play();
        Assert.Equal(0, parent.AliveCount);
        // The parent has no particles and is not playing, so it counts as alive through its child
        // alone. Leaving children out must turn the answer to false.
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));

        parent.Play(withChildren: false);
        // Still the 2 particles from the child's own Play: playing the parent alone must not fire
        // the child's burst again.
        Assert.Equal(2, child.AliveCount);
    }

    [Fact]
    public void Deactivating_clears_the_effect_and_play_on_enable_plays_it_at_every_activation()
    {
        var fx = NewEffect(e => { e.PlayOnEnable = true; e.Lifetime = 10f; e.Bursts = new[] { new ParticleBurst(0f, 5) }; });
        // No Play call and no frame so far: joining the world as an active component has already
        // fired the burst at time zero.
        Assert.Equal(5, fx.AliveCount);

        fx.SceneObject.SetActive(false);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsEmitting);

        fx.SceneObject.SetActive(true);
        // Exactly 5, not 10: the particles from before the deactivation are gone and the cycle has
        // begun afresh.
        Assert.Equal(5, fx.AliveCount);
    }

    [Fact]
    public void An_effect_without_play_on_enable_waits_to_be_played()
    {
        // Loop, rate and burst are set so that an effect playing by mistake would show particles
        // at once.
        var fx = NewEffect(e => { e.Lifetime = 10f; e.Loop = true; e.EmissionRate = 50f; e.Bursts = new[] { new ParticleBurst(0f, 5) }; });
        _host.Run(1f);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void Unscaled_effects_keep_moving_while_game_time_is_paused()
    {
        var scaled = NewEffect(e => { e.Lifetime = 0.3f; e.Bursts = new[] { new ParticleBurst(0f, 1) }; }, "scaled");
        var unscaled = NewEffect(e => { e.Lifetime = 0.3f; e.UseUnscaledTime = true; e.Bursts = new[] { new ParticleBurst(0f, 1) }; }, "unscaled");
        // Set before Play, which shows that the burst at time zero needs no game time to pass.
        // Afterwards the scaled particle never ages, while the unscaled one outlives its 0.3 s
        // within the 0.5 s run.
        _host.World.Clock.TimeScale = 0f;
        scaled.Play();
        unscaled.Play();
        _host.Run(0.5f);
        Assert.Equal(1, scaled.AliveCount);
        Assert.Equal(0, unscaled.AliveCount);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_a_particles_life()
    {
        var fx = NewEffect(e =>
        {
            e.Lifetime = 1f;
            e.StartSize = 2f;
            e.StartColors = new[] { new Colour(1f, 0.5f, 0f) };
            e.SizeOverLife = ParticleCurve.Linear(1f, 0f);
            e.ColorOverLife = ParticleGradient.FadeOut(0.5f);
        });
        fx.Emit(1);
        _host.Run(0.75f);
        var p = fx.Particles[IndexOfLive(fx)];
        // At age 0.75 of 1 the size curve, falling from 1 to 0, gives 0.25, times the start size
        // of 2. The fade starts at half the life, so alpha is (1 - 0.75) / 0.5 = 0.5, while green
        // keeps its start value.
        Assert.Equal(0.5f, fx.SizeOf(p), 3);
        var c = fx.ColorOf(p);
        Assert.Equal(0.5f, c.A, 3);
        Assert.Equal(0.5f, c.G, 3);
    }

    [Fact]
    public void A_particles_values_are_drawn_independently_of_one_another()
    {
        // Several values come out of one random draw: a speed that followed the size would make big drops fly fast.
        var fx = NewEffect(e =>
        {
            e.MaxParticles = 3000;
            e.Shape = ParticleShape.Sphere;
            e.ShapeRadius = 1f;
            e.StartSpeed = new ParticleRange(1f, 2f);
            e.StartSize = new ParticleRange(0.1f, 0.3f);
            e.Lifetime = new ParticleRange(5f, 10f);
            e.StartAngle = new ParticleRange(0f, 90f);
        });
        // The effect stands at the origin and no step follows, so a particle's distance from the
        // origin is its birth depth within the sphere.
        fx.Emit(3000);
        var particles = fx.Particles.ToArray();
        var values = new (string Name, double[] Of)[]
        {
            ("speed", particles.Select(p => (double)p.Velocity.Length()).ToArray()),
            ("size", particles.Select(p => (double)p.StartSize).ToArray()),
            ("lifetime", particles.Select(p => (double)p.Lifetime).ToArray()),
            ("angle", particles.Select(p => (double)p.Angle).ToArray()),
            ("depth", particles.Select(p => (double)p.Position.Length()).ToArray()),
        };
        for (var a = 0; a < values.Length; a++)
            for (var b = a + 1; b < values.Length; b++)
            {
                var r = Correlation(values[a].Of, values[b].Of);
                // For 3000 independent pairs r scatters around 0 by about 1/√3000 ≈ 0.018, so 0.08
                // leaves over four times that for chance. A value that never varies gives NaN,
                // which fails the comparison too.
                Assert.True(Math.Abs(r) < 0.08, $"{values[a].Name} and {values[b].Name} go together (r = {r:F3})");
            }
    }

    /// <summary>
    /// Pearson's r: the summed products of deviations from the means, scaled to the range -1 to 1.
    /// For 1, 2, 3 against 2, 4, 6 the sums are 4, 2 and 8, so r = 4 / √16 = 1. The arrays must
    /// pair up by index and have equal length.
    /// </summary>
    private static double Correlation(double[] x, double[] y)
    {
        double mx = x.Average(), my = y.Average(), sxy = 0, sxx = 0, syy = 0;
        for (var i = 0; i < x.Length; i++)
        {
            sxy += (x[i] - mx) * (y[i] - my);
            sxx += (x[i] - mx) * (x[i] - mx);
            syy += (y[i] - my) * (y[i] - my);
        }
        return sxy / Math.Sqrt(sxx * syy);
    }

    [Fact]
    public void Start_colours_are_drawn_from_the_whole_palette()
    {
        var palette = new[] { new Colour(1, 0, 0), new Colour(0, 1, 0), new Colour(0, 0, 1) };
        var fx = NewEffect(e => { e.MaxParticles = 90; e.Lifetime = 10f; e.StartColors = palette; });
        fx.Emit(90);
        var seen = new HashSet<Colour>();
        foreach (var p in fx.Particles) seen.Add(p.StartColor);
        // Set equality works both ways: no palette colour is missing and no other colour, such as
        // a blend of two, turns up. With 90 even draws, missing one of three is practically
        // impossible. The burst fills the pool, so no dead slot adds a colour of its own.
        Assert.Equal(palette.ToHashSet(), seen);
    }

    [Theory]
    [InlineData(17, 17)]
    [InlineData(40, 40)]
    [InlineData(90, 60)]
    [InlineData(300, 300)]
    public void A_fresh_effect_draws_its_first_full_burst_without_allocating(int maxParticles, int burst)
    {
        ParticleEffect Make() => NewEffect(e =>
        {
            e.MaxParticles = maxParticles;
            e.Duration = 0.2f;
            e.Lifetime = 1f;
            e.Bursts = new[] { new ParticleBurst(0f, burst) };
        });
        // A first copy runs through once, so only the fresh one's own buffers are left to grow.
        var warm = Make();
        _host.Step();
        warm.Play();
        _host.Run(0.2f);
        var fx = Make();
        // A frame with the fresh effect in the world but not yet played, so the cost of joining
        // stays out of the measurement.
        _host.Step();

        // The fresh effect's first burst: a first use, measured once.
        var allocated = Allocations.MeasureOnce(() =>
        {
            fx.Play();
            _host.Run(0.2f);
        });

        Assert.Equal(burst, fx.AliveCount);
        // The batch must hold the whole burst: it proves that the measured frames filled the
        // render data too, and that zero allocations don't come from skipped work.
        Assert.Equal(burst, fx.Batch!.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Playing_and_simulating_allocates_nothing_per_frame()
    {
        // Turns on many features together so that their per-frame paths are measured. A cycle
        // makes 60 × 0.4 + 30 = 54 particles, about 135 a second; at a mean life of 0.6 s some 81
        // are alive, within the pool of 128.
        var fx = NewEffect(e =>
        {
            e.MaxParticles = 128;
            e.Loop = true;
            e.Duration = 0.4f;
            e.EmissionRate = 60f;
            e.Bursts = new[] { new ParticleBurst(0f, 20), new ParticleBurst(0.2f, 10) };
            e.Shape = ParticleShape.Cone;
            e.ShapeRadius = 0.3f;
            e.Lifetime = new ParticleRange(0.3f, 0.9f);
            e.SizeOverLife = ParticleCurve.Linear(1f, 0f);
            e.ColorOverLife = ParticleGradient.FadeOut();
            e.Gravity = new Vector3(0, -9.8f, 0);
            e.Drag = 0.5f;
            e.Alignment = ParticleAlignment.Free;
        });
        fx.Play();
        // The warm-up outlasts two cycles and the longest lifetime of 0.9 s, so births, deaths and
        // slot reuse have happened before measuring starts.
        _host.Run(1f);

        var allocated = Allocations.Measure(() => _host.Run(3f));

        Assert.True(fx.AliveCount > 0);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Returns the lowest live slot, which is the wanted particle where a test has emitted just
    /// one. Throwing on an empty pool gives a clear failure instead of values read from a dead
    /// slot.
    /// </summary>
    private static int IndexOfLive(ParticleEffect fx)
    {
        var particles = fx.Particles;
        for (var i = 0; i < particles.Length; i++)
            if (particles[i].IsAlive) return i;
        throw new InvalidOperationException("no live particle");
    }

    /// <summary>
    /// Allows for the float rounding that turning a vector by a quaternion brings, which an exact
    /// comparison would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
