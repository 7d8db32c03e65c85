using BenchmarkDotNet.Attributes;
using Core.Events;
using Core.Gameplay;
using Scrapline.TestSupport;

namespace Scrapline.Bench;

/// <summary>One post of the event hub to ten subscribers: the call cost and, through the memory column, that it allocates nothing.</summary>
[MemoryDiagnoser]
public class EventBenchmarks
{
    private readonly Subscriber[] _subscribers = new Subscriber[10];
    private ZombieHitEvent _record = null!;

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        for (var i = 0; i < _subscribers.Length; i++)
        {
            _subscribers[i] = new Subscriber();
            EventAggregator.Subscribe<ZombieHitEvent>(_subscribers[i].OnZombieHitEvent);
        }
        _record = new ZombieHitEvent(new Zombie());
    }

    [GlobalCleanup]
    public void Cleanup() => ProcessState.Reset();

    [Benchmark]
    public void PostToTenSubscribers() => EventAggregator.Post(this, _record);

    private sealed class Subscriber
    {
        public int Calls;

        public void OnZombieHitEvent(object sender, ZombieHitEvent record) => Calls++;
    }
}
