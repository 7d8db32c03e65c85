namespace Scrapline.TestSupport;

/// <summary>
/// Base of every test class that touches process-wide state: each test starts from
/// <see cref="ProcessState.Reset"/> and leaves through it. (Test collections run one at a time, so no two tests
/// share that state at once.)
/// </summary>
public abstract class ProcessStateTest : IDisposable
{
    protected ProcessStateTest() => ProcessState.Reset();

    public virtual void Dispose()
    {
        ProcessState.Reset();
        GC.SuppressFinalize(this);
    }
}
