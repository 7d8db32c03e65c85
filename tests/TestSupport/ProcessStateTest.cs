namespace Scrapline.TestSupport;

/// <summary>
/// Base of every test class that touches process-wide state: each test starts from
/// <see cref="ProcessState.Reset"/> and leaves through it. (Test collections run one at a time, so no two tests
/// share that state at once.)
/// </summary>
/// <remarks>
/// Set process state up in the derived constructor, never in a field initializer: field initializers run before
/// this constructor, so its reset would undo them (a log captured there stops recording, a host's seed is replaced).
/// </remarks>
public abstract class ProcessStateTest : IDisposable
{
    protected ProcessStateTest() => ProcessState.Reset();

    public virtual void Dispose()
    {
        ProcessState.Reset();
        GC.SuppressFinalize(this);
    }
}
