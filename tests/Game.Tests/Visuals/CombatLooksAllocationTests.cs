/*
 * Guards the frame loop against garbage: 40 animated zombies and the combat and car effects run in
 * a headless world, and a frame may allocate nothing on the managed heap. Everything is built
 * first, then the local Step function triggers effects on a fixed schedule and steps the host. The
 * same 600 frames' worth of stepping runs once unmeasured and once under Allocations.Measure.
 */
using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Scrapline.Scene.Models;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

public sealed class CombatLooksAllocationTests : ProcessStateTest
{
    [Fact]
    public void Forty_walking_zombies_with_every_combat_effect_playing_allocate_nothing_per_frame()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var world = host.World;
        var looks = new ZombieLook[40];
        for (var i = 0; i < looks.Length; i++)
        {
            var zombie = world.CreateObject($"zombie {i}");
            // Rows of eight, 2 apart in X and 3 apart in Z. The division is between integers, so
            // zombie 9 stands at X 2, Z -3.
            zombie.Transform.Position = new Vector3(i % 8 * 2f, 0, -i / 8 * 3f);
            looks[i] = ZombieLooks.Build(zombie, (ZombieType)(i % 6));
            looks[i].Animator.SetBool(ZombieLooks.Move, true);
        }
        var effects = world.CreateObject("effects");
        var deaths = new ParticleEffect[6];
        for (var k = 0; k < 6; k++) deaths[k] = CombatEffects.DeathEffect(effects, (ZombieType)k);
        var splash = CombatEffects.BloodSplash(effects);
        var puddle = CombatEffects.BloodPuddle(effects);
        var explosion = CombatEffects.Explosion(effects);
        var levelUp = CombatEffects.LevelUp(effects);
        var bullets = CombatEffects.Bullets(world.CreateObject("gun"));
        var smoke = CarEffects.Smoke(effects, Vector3.Zero).GetComponent<ParticleEffect>()!;
        var fire = CarEffects.Fire(effects, Vector3.Zero).GetComponent<ParticleEffect>()!;
        smoke.SceneObject.SetActive(true);
        fire.SceneObject.SetActive(true);
        var meteor = CombatEffects.Meteor(world.CreateObject("meteors"));

        // Shared by the warm-up and the measured frames, so the schedule runs on from frame 600
        // instead of starting over.
        var frame = 0;
        void Step()
        {
            frame++;
            if (frame % 9 == 0) bullets.Play();
            if (frame % 20 == 0)
            {
                // The integer division moves one zombie on with each hit: frame 20 hits zombie 1,
                // frame 40 zombie 2.
                var z = looks[frame / 20 % looks.Length];
                z.Animator.SetTrigger(ZombieLooks.Hit);
                splash.Transform.Position = z.Model.Transform.Position;
                splash.Play();
            }
            if (frame % 45 == 0)
            {
                // The first six zombies were built with types 0 to 5 in order, so k picks a death
                // effect and a zombie of the same type. Frame 90 gives 2 for both.
                var k = frame / 45 % 6;
                deaths[k].Transform.Position = looks[k].Model.Transform.Position;
                deaths[k].Play();
                puddle.Play();
            }
            if (frame % 70 == 0)
            {
                explosion.Play();
                levelUp.Play();
            }
            if (frame % 50 == 0) looks[frame / 50 % looks.Length].Animator.SetBool(ZombieLooks.Move, frame / 50 % 2 == 0);
            // Falls from 10 to just above 0 over 60 frames and then jumps back up, so the meteor's
            // trail keeps moving.
            meteor.Transform.Position = new Vector3(0, 10 - frame % 60 / 6f, 0);
            host.Step();
        }

        // Ten seconds of warm-up at 60 frames a second, enough to play all six death effects,
        // which takes 270 frames. What is allocated only on first use is then not counted.
        for (var i = 0; i < 600; i++) Step();
        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 600; i++) Step();
        });

        // Effects that had stopped would also allocate nothing, so the zero below counts only if
        // particles are still alive.
        Assert.True(bullets.AliveCount > 0 && smoke.AliveCount > 0 && meteor.GetComponentInChildren<ParticleEffect>()!.AliveCount > 0, "the effects were not playing");
        Assert.Equal(0, allocated);
    }
}
