using System.Reflection;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Engine.Tests.Scene;

/// <summary>
/// The frame loop stops calling a per-frame hook that a component's type leaves empty, which it learns when the
/// empty base hook is reached. That is sound only while no override calls the base hook, and only if each hook is
/// learned on its own.
/// </summary>
public sealed class FrameHookTests : ProcessStateTest
{
    private sealed class Counts
    {
        public int Frame;
        public int After;
    }

    private class FrameOnly : Component
    {
        public Counts Counts { get; init; } = null!;

        protected internal override void OnFrame() => Counts.Frame++;
    }

    // A type that adds nothing keeps the hook of the type it derives from.
    private sealed class DerivedFrameOnly : FrameOnly
    {
    }

    private sealed class AfterOnly : Component
    {
        public Counts Counts { get; init; } = null!;

        protected internal override void OnAfterFrame() => Counts.After++;
    }

    private sealed class Both : Component
    {
        public Counts Counts { get; init; } = null!;

        protected internal override void OnFrame() => Counts.Frame++;

        protected internal override void OnAfterFrame() => Counts.After++;
    }

    public static TheoryData<string, int, int> Kinds => new()
    {
        // kind → per-frame and after-update calls over four frames
        { "per-frame hook only", 4, 0 },
        { "per-frame hook of the type it derives from", 4, 0 },
        { "after-update hook only", 0, 4 },
        { "both hooks", 4, 4 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_hook_a_component_has_runs_every_frame_whatever_the_other_is(string kind, int frames, int afters)
    {
        var host = new HeadlessHost();
        var counts = new Counts();
        var obj = host.World.CreateObject("thing");
        Component component = kind switch
        {
            "per-frame hook only" => new FrameOnly { Counts = counts },
            "per-frame hook of the type it derives from" => new DerivedFrameOnly { Counts = counts },
            "after-update hook only" => new AfterOnly { Counts = counts },
            _ => new Both { Counts = counts },
        };
        obj.AddComponent(component);

        host.Step(2);
        // Off and on again: the hooks it has come back, the empty ones stay skipped.
        component.Enabled = false;
        host.Step();
        component.Enabled = true;
        host.Step(2);

        Assert.Equal(frames, counts.Frame);
        Assert.Equal(afters, counts.After);
    }

    private sealed class Named : Component
    {
        public List<string> Calls { get; init; } = null!;

        protected internal override void OnFrame() => Calls.Add("frame " + SceneObject.Name);

        protected internal override void OnAfterFrame() => Calls.Add("after " + SceneObject.Name);
    }

    private sealed class Empty : Component
    {
    }

    [Fact]
    public void Hooks_keep_creation_order_while_empty_ones_leave_the_walk_and_others_join_or_go()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        void Add(string name, Component component) => host.World.CreateObject(name).AddComponent(component);
        Add("a", new Named { Calls = calls });
        Add("empty 1", new Empty());
        Add("b", new Named { Calls = calls });
        Add("empty 2", new Empty());
        Add("c", new Named { Calls = calls });
        host.Step(2);
        calls.Clear();

        // The empty ones have left the walk by now; one more joins behind the rest and the middle one goes.
        Add("d", new Named { Calls = calls });
        var b = host.World.Roots.First(o => o.Name == "b");
        host.Step();
        b.Destroy();
        host.Step();
        host.Step();

        Assert.Equal(new[]
        {
            // d's first frame, then b is destroyed between frames.
            "frame a", "frame b", "frame c", "frame d", "after a", "after b", "after c", "after d",
            "frame a", "frame c", "frame d", "after a", "after c", "after d",
            "frame a", "frame c", "frame d", "after a", "after c", "after d",
        }, calls);
    }

    [Fact]
    public void No_component_type_calls_the_empty_base_per_frame_hooks()
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly;
        var hooks = new[]
        {
            typeof(Component).GetMethod("OnFrame", flags)!,
            typeof(Component).GetMethod("OnAfterFrame", flags)!,
        };
        var assemblies = new[]
        {
            typeof(Component).Assembly,
            typeof(Scrapline.Scene.GameScene).Assembly,
            typeof(ProcessState).Assembly,
            typeof(FrameHookTests).Assembly,
        };
        var overrides = 0;
        var offenders = new List<string>();
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (!type.IsSubclassOf(typeof(Component))) continue;
                foreach (var method in type.GetMethods(flags))
                {
                    if (Array.IndexOf(hooks, method.GetBaseDefinition()) < 0 || method.DeclaringType == typeof(Component)) continue;
                    overrides++;
                    if (CallsAnyOf(method, hooks)) offenders.Add($"{type.FullName}.{method.Name}");
                }
            }
        Assert.Empty(offenders);
        // The game's own components are among those read.
        Assert.True(overrides > 30, $"only {overrides} hooks read");
    }

    /// <summary>Whether the method's code holds a call (or a virtual call) to one of <paramref name="targets"/>.</summary>
    private static bool CallsAnyOf(MethodInfo method, MethodInfo[] targets)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) return false;
        for (var i = 0; i + 4 < il.Length; i++)
        {
            // call and callvirt, each followed by a four-byte method token.
            if (il[i] != 0x28 && il[i] != 0x6F) continue;
            MethodBase? called;
            try
            {
                called = method.Module.ResolveMethod(BitConverter.ToInt32(il, i + 1), method.DeclaringType!.GetGenericArguments(), null);
            }
            catch (ArgumentException)
            {
                // Not a method token: the byte was part of another instruction's operand.
                continue;
            }
            if (called is MethodInfo m && Array.IndexOf(targets, m) >= 0) return true;
        }
        return false;
    }
}
