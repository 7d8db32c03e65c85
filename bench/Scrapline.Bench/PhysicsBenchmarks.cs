/*
 * Measures ray casts, sphere overlaps and contact checks against one world that Setup builds for
 * each collider count. The solids stand in a grid above a ground plane, and the triggers are kept
 * in _movers for the contact benchmark to push about. The benchmarks advance _frame so that
 * successive calls query or move something different, and trigger positions carry over from call
 * to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;

namespace Scrapline.Bench;

/// <summary>
/// Physics at the game's scale: a crowd of boxes, spheres and capsules (zombies, cells, the car) with a few dozen
/// triggers moving among them.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private readonly Collider[] _buffer = new Collider[30];
    private World _world = null!;
    private readonly List<Transform> _movers = new();
    private int _frame;

    [Params(100, 300)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var plane = _world.CreateObject("ground");
        plane.Transform.LocalPosition = new Vector3(0, -1, 0);
        plane.AddComponent<PlaneCollider>();
        for (var i = 0; i < Colliders; i++)
        {
            var obj = _world.CreateObject("solid " + i);
            // Rows of 16, 1.3 apart: solid 17 lands at x = -8.7, z = -8.7.
            obj.Transform.LocalPosition = new Vector3(i % 16 * 1.3f - 10, 0, i / 16 * 1.3f - 10);
            obj.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0);
            obj.Layer = i % 4;
            switch (i % 3)
            {
                case 0: obj.AddComponent<BoxCollider>().Size = new Vector3(0.8f); break;
                case 1: obj.AddComponent<SphereCollider>().Radius = 0.4f; break;
                default: obj.AddComponent<CapsuleCollider>().Radius = 0.3f; break;
            }
        }
        // Integer division: 100 colliders give 16 triggers, 300 give 50, on top of the solids.
        for (var i = 0; i < Colliders / 6; i++)
        {
            var obj = _world.CreateObject("trigger " + i);
            obj.Transform.LocalPosition = new Vector3(i % 8 * 2.5f - 10, 0, i / 8 * 4f - 10);
            var trigger = obj.AddComponent<SphereCollider>();
            trigger.Radius = 0.6f;
            trigger.IsTrigger = true;
            _movers.Add(obj.Transform);
        }
    }

    [Benchmark]
    public bool Raycast_through_the_crowd()
    {
        // Starts left of the first column at x = -10 and cycles through 19 lines, z from -9.5 to
        // 8.5.
        var ray = new Ray(new Vector3(-15, 0.2f, -9.5f + _frame++ % 19), Vector3.UnitX);
        return _world.Physics.Raycast(ray, out _, float.PositiveInfinity, PhysicsWorld.AllLayers);
    }

    [Benchmark]
    public int Overlap_sphere_of_an_explosion() =>
        _world.Physics.OverlapSphere(new Vector3(_frame++ % 10 - 5, 0, 0), 2f, _buffer, PhysicsWorld.AllLayers);

    /// <summary>A whole frame of the world, whose only work here is the contact check of the moved triggers.</summary>
    [Benchmark]
    public int Frame_of_contacts_with_moving_triggers()
    {
        _frame++;
        // The index shifts each trigger's phase. Over successive frames the sine steps cancel out,
        // so a trigger stays within about 3 units of its start instead of drifting out of the
        // crowd.
        for (var i = 0; i < _movers.Count; i++)
            _movers[i].LocalPosition += new Vector3(MathF.Sin(_frame * 0.2f + i) * 0.3f, 0, 0);
        _world.Step(1f / 60f);
        return _world.Physics.ContactCount;
    }
}
