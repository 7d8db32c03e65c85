namespace Scrapline.Game.Tests.Frame;

/// <summary>
/// A subscriber object with named handler methods, so tests can build handlers anew from the same object and method
/// the way the game's components do.
/// </summary>
internal sealed class HandlerProbe
{
    private readonly List<string> _journal;
    private readonly string _name;

    public HandlerProbe(List<string> journal, string name)
    {
        _journal = journal;
        _name = name;
    }

    public int Calls { get; private set; }

    public void OnEvent(object sender, object record)
    {
        Calls++;
        _journal.Add(_name);
    }

    public void OnOtherMethod(object sender, object record) => _journal.Add(_name + " other");
}
