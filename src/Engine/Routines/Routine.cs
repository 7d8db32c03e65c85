namespace Scrapline.Engine.Routines;

/// <summary>A running timed routine of a component: a handle to ask about it or stop it.</summary>
public sealed class Routine
{
    internal Routine(Scene.Component owner, IEnumerator<RoutineWait> body)
    {
        Owner = owner;
        Body = body;
    }

    internal Scene.Component Owner { get; }
    internal IEnumerator<RoutineWait> Body { get; }
    internal RoutineWait Wait;
    internal double ResumeAt;
    internal long StartedFrame;

    /// <summary>False once the routine has finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop() => IsRunning = false;
}
