namespace Scrapline.TestSupport;

/// <summary>
/// Runs a call that must never wait on what it finds on the disk (a pipe nobody writes or reads): a call still
/// running after a generous time fails the test naming the wait, instead of hanging the whole run.
/// </summary>
public static class NoWait
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static T Within<T>(Func<T> call, string what)
    {
        var task = Task.Run(call);
        if (!task.Wait(Patience)) throw new TimeoutException($"{what} was still waiting after {Patience.TotalSeconds} s");
        return task.Result;
    }

    public static void Within(Action call, string what) => Within(() =>
    {
        call();
        return 0;
    }, what);
}
