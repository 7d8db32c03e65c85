using System.Reflection;
using Analytics;
using Xunit;

namespace Scrapline.Game.Tests.Analytics;

public class AnalyticDecoratorTests
{
    /// <summary>
    /// Shared by the calls and the expected arguments, which lets the tests check that the very
    /// same object arrives.
    /// </summary>
    private static readonly AdAnalyticData Ad = new("rewarded", "roulette", "watched", true, "local");
    private static readonly CommonAnalyticData Common = new(12, 34, 5, 6);

    // Every operation once, with arguments that tell each slot apart.
    /// <summary>One operation of the interface, called with arguments that tell each slot apart.</summary>
    public sealed record Operation(string Name, Action<IAnalytic> Call, params object[] Args)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each entry states its arguments twice, in the call and in the expected list, and the two
    /// must agree in value and order. Neighbouring arguments of one type differ, such as 8 and 9 in
    /// GameStart, so a swap would be caught. A new interface method needs an entry here to be
    /// covered by the theories.
    /// </summary>
    public static TheoryData<Operation> Operations => new()
    {
        new Operation("RewardRejected", a => a.RewardRejected("closed"), "closed"),
        new Operation("RewardedShow", a => a.RewardedShow("double"), "double"),
        new Operation("RewardStarted", a => a.RewardStarted("spin"), "spin"),
        new Operation("VideoAdsTriggered", a => a.VideoAdsTriggered(Ad, Common), Ad, Common),
        new Operation("VideoAdsStarted", a => a.VideoAdsStarted(Ad, Common), Ad, Common),
        new Operation("VideoAdsComplete", a => a.VideoAdsComplete(Ad, Common), Ad, Common),
        new Operation("Ball", a => a.Ball(1, 1.5f), 1, 1.5f),
        new Operation("Map", a => a.Map(2, 2.5f), 2, 2.5f),
        new Operation("Income", a => a.Income(3, -3.5f), 3, -3.5f),
        new Operation("Merge", a => a.Merge(3, 12.5f), 3, 12.5f),
        new Operation("AddTrack", a => a.AddTrack(7), 7),
        new Operation("BalanceTracking", a => a.BalanceTracking(15, 99.25f), 15, 99.25f),
        new Operation("IncomeTracking", a => a.IncomeTracking(16, 0.125f), 16, 0.125f),
        new Operation("GameStart", a => a.GameStart(8, 9, Common), 8, 9, Common),
        new Operation("TotalPlaytime", a => a.TotalPlaytime(120, Common), 120, Common),
        new Operation("GameReturn", a => a.GameReturn(4), 4),
        new Operation("AdsViewd", a => a.AdsViewd(11), 11),
    };

    [Fact]
    public void The_interface_has_its_seventeen_operations_in_slot_order()
    {
        // Reflection promises no order for GetMethods; sorting by metadata token gives the order
        // of declaration. Each method becomes text such as "AddTrack(Int32 track)", so renaming a
        // parameter or moving a method fails the test.
        var declared = typeof(IAnalytic).GetMethods().OrderBy(m => m.MetadataToken)
            .Select(m => $"{m.Name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name + " " + p.Name))})");

        Assert.Equal(new[]
        {
            "RewardRejected(String reason)", "RewardedShow(String reason)", "RewardStarted(String reason)",
            "VideoAdsTriggered(AdAnalyticData adAnalyticData, CommonAnalyticData commonAnalyticData)",
            "VideoAdsStarted(AdAnalyticData adAnalyticData, CommonAnalyticData commonAnalyticData)",
            "VideoAdsComplete(AdAnalyticData adAnalyticData, CommonAnalyticData commonAnalyticData)",
            "Ball(Int32 level, Single balance)", "Map(Int32 level, Single balance)", "Income(Int32 level, Single balance)",
            "Merge(Int32 level, Single balance)", "AddTrack(Int32 track)", "BalanceTracking(Int32 minutes, Single balance)",
            "IncomeTracking(Int32 minutes, Single income)", "GameStart(Int32 count, Int32 daysSinceReg, CommonAnalyticData analytic)",
            "TotalPlaytime(Int32 minutesTotal, CommonAnalyticData analytic)", "GameReturn(Int32 count)", "AdsViewd(Int32 count)",
        }, declared);
        Assert.All(typeof(IAnalytic).GetMethods(), m => Assert.Equal(typeof(void), m.ReturnType));
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_decorator_without_sinks_accepts_every_operation(Operation operation)
    {
        var decorator = new AnalyticDecorator();

        // Record.Exception returns null when nothing was thrown, so an empty decorator must
        // swallow the call quietly.
        var error = Record.Exception(() => operation.Call(decorator));

        Assert.Null(error);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_operation_reaches_each_sink_in_list_order_with_its_arguments_unchanged_and_a_sink_added_twice_hears_it_twice(Operation operation)
    {
        var heard = new List<(string Sink, string Operation, object?[] Args)>();
        var a = RecordingSink.Create("A", heard);
        var b = RecordingSink.Create("B", heard);
        var decorator = new AnalyticDecorator();
        decorator.AddAnalytics(a);
        decorator.AddAnalytics(b);
        // The same sink goes in a second time and must be kept as an entry of its own, giving A,
        // B, A.
        decorator.AddAnalytics(a);

        operation.Call(decorator);

        Assert.Equal(new[] { "A", "B", "A" }, heard.Select(h => h.Sink));
        Assert.All(heard, h =>
        {
            Assert.Equal(operation.Name, h.Operation);
            var args = operation.Args;
            Assert.Equal(args.Length, h.Args.Length);
            // The very same values and records, not copies.
            for (var i = 0; i < args.Length; i++)
            {
                // Numbers are boxed separately on each side, so they can only be compared by
                // value. The data records must be the same reference.
                if (args[i] is string or int or float) Assert.Equal(args[i], h.Args[i]);
                else Assert.Same(args[i], h.Args[i]);
            }
        });
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_throwing_sink_stops_the_report_there_and_its_exception_reaches_the_caller(Operation operation)
    {
        var heard = new List<(string Sink, string Operation, object?[] Args)>();
        var failure = new InvalidOperationException("sink is down");
        var decorator = new AnalyticDecorator();
        decorator.AddAnalytics(RecordingSink.Create("A", heard));
        // This sink notes the call before throwing, so it appears in the list, while C after it
        // must not.
        decorator.AddAnalytics(RecordingSink.Create("broken", heard, failure));
        decorator.AddAnalytics(RecordingSink.Create("C", heard));

        var error = Record.Exception(() => operation.Call(decorator));

        // The caller must get the sink's own exception object, not a wrapper around it.
        Assert.Same(failure, error);
        Assert.Equal(new[] { ("A", operation.Name), ("broken", operation.Name) }, heard.Select(h => (h.Sink, h.Operation)));
    }

    [Fact]
    public void A_sink_that_was_thrown_through_still_hears_the_next_report()
    {
        var heard = new List<(string Sink, string Operation, object?[] Args)>();
        var decorator = new AnalyticDecorator();
        decorator.AddAnalytics(RecordingSink.Create("broken", heard, new IOException("down")));
        // Added after the broken sink, so neither report gets as far as this one.
        decorator.AddAnalytics(RecordingSink.Create("B", heard));

        Assert.Throws<IOException>(() => decorator.Merge(1, 2f));
        Assert.Throws<IOException>(() => decorator.Merge(2, 3f));

        // The decorator never drops a sink: the broken one is asked again, and still stops the fan-out.
        Assert.Equal(new[] { "broken", "broken" }, heard.Select(h => h.Sink));
    }

    [Fact]
    public void A_missing_sink_is_refused_when_added_not_at_the_first_report()
    {
        var heard = new List<(string Sink, string Operation, object?[] Args)>();
        var decorator = new AnalyticDecorator();
        decorator.AddAnalytics(RecordingSink.Create("A", heard));

        var error = Assert.Throws<ArgumentNullException>(() => decorator.AddAnalytics(null!));
        decorator.Merge(1, 2f);

        Assert.Equal("analytics", error.ParamName);
        Assert.Equal(new[] { "A" }, heard.Select(h => h.Sink));
    }

    [Fact]
    public void The_data_records_store_each_constructor_argument_in_the_field_of_its_name_whatever_the_order()
    {
        var common = new CommonAnalyticData(1, 2, 3, 4);
        // Four different values of one type, so two fields assigned the wrong way round would
        // show.
        Assert.Equal((1, 2, 3, 4), (common.TotalPlaytimeMin, common.TotalPlaytimeSec, common.DaysInGame, common.SessionNumber));

        var ad = new AdAnalyticData("type", "place", "result", true, "network");
        Assert.Equal(("type", "place", "result", true, "network"), (ad.AdType, ad.Placement, ad.Result, ad.Internet, ad.AdNetwork));
    }

    /// <summary>
    /// Fields and constructor parameters are pinned separately because their orders differ: the
    /// fields run alphabetically, the parameters do not. DaysInGame is the first field, for
    /// example, but the third parameter.
    /// </summary>
    [Theory]
    [InlineData(typeof(CommonAnalyticData), "DaysInGame SessionNumber TotalPlaytimeMin TotalPlaytimeSec", "totalPlaytimeMin totalPlaytimeSec daysInGame sessionNumber")]
    [InlineData(typeof(AdAnalyticData), "AdNetwork AdType Internet Placement Result", "adType placement result internet adNetwork")]
    public void The_data_records_keep_their_field_order_and_their_one_constructor(Type type, string fields, string constructor)
    {
        var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).Select(f => f.Name);
        var constructors = type.GetConstructors();

        Assert.Equal(fields, string.Join(" ", declared));
        // Assert.Single fails unless there is exactly one public constructor, and then hands it on
        // for its parameter names.
        Assert.Equal(constructor, string.Join(" ", Assert.Single(constructors).GetParameters().Select(p => p.Name)));
    }

    /// <summary>A sink that writes down every call made on it (and can throw after writing it down).</summary>
    public class RecordingSink : DispatchProxy
    {
        /// <summary>
        /// The proxy is built through a parameterless constructor, so these fields start with
        /// placeholders that Create replaces before handing the sink out.
        /// </summary>
        private string _name = "";
        private List<(string Sink, string Operation, object?[] Args)> _heard = new();
        /// <summary>
        /// Null means the sink only records; otherwise this same instance is thrown on every call.
        /// </summary>
        private Exception? _failure;

        public static IAnalytic Create(string name, List<(string Sink, string Operation, object?[] Args)> heard, Exception? failure = null)
        {
            // DispatchProxy generates a type that derives from RecordingSink and implements
            // IAnalytic. One object can therefore be cast to both, and RecordingSink must stay
            // unsealed.
            var sink = Create<IAnalytic, RecordingSink>();
            var recorder = (RecordingSink)(object)sink;
            recorder._name = name;
            recorder._heard = heard;
            recorder._failure = failure;
            return sink;
        }

        /// <summary>
        /// Every interface call on the proxy ends up here with its arguments boxed in an array.
        /// Returning null is enough because all the operations are void.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            // Recording comes before the throw; the tests rely on seeing the failing call in the
            // list.
            _heard.Add((_name, targetMethod!.Name, args ?? Array.Empty<object?>()));
            if (_failure != null) throw _failure;
            return null;
        }
    }
}
