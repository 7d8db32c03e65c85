namespace Scrapline.Engine.Input;

/// <summary>
/// Turns what a window saw of the primary button between two polls (how many times it went down or up, and whether it
/// is down now) into what one frame reports, so that a click shorter than a frame is a press and a release in that
/// frame instead of nothing.
/// </summary>
/// <remarks>
/// <para>A frame can tell a press, a release, or a press and then a release (a tap). What it can't tell waits for the
/// next frame: a release and a new press in one poll are the release now and the press in the frame after it (the
/// press must not come first, or a drag that was never let go would be taken up again), and a tap that ends with the
/// button down again is the tap now and the press next. Several whole clicks in one poll count as one.</para>
/// <para>A window that can't count the changes passes 0 and the button's state: a state that differs from the one
/// reported is then one change, as when only the state is read.</para>
/// </remarks>
public sealed class PointerEdges
{
    private bool _down;
    private int _waiting;

    /// <summary>Whether the button is down as far as the frames have been told.</summary>
    public bool IsDown => _down;

    /// <summary>
    /// Takes one poll: <paramref name="changes"/> is how many times the button went down or up since the last poll,
    /// <paramref name="isDown"/> whether it is down now. Returns what this frame reports.
    /// </summary>
    public (bool IsDown, bool Pressed, bool Released) Poll(int changes, bool isDown)
    {
        var waiting = _waiting + Math.Max(changes, 0);
        // Changes alternate, starting from the reported state; a count that does not end where the button is missed one.
        if ((_down ^ (waiting % 2 == 1)) != isDown) waiting++;
        // More than one whole click waiting is one click.
        if (waiting > 3) waiting = waiting % 2 == 1 ? 3 : 2;

        bool pressed = false, released = false;
        if (_down)
        {
            if (waiting > 0)
            {
                released = true;
                _down = false;
                waiting--;
            }
        }
        else if (waiting >= 2)
        {
            pressed = released = true;
            waiting -= 2;
        }
        else if (waiting == 1)
        {
            pressed = true;
            _down = true;
            waiting = 0;
        }
        _waiting = waiting;
        return (_down, pressed, released);
    }

    /// <summary>Forgets everything (a new window).</summary>
    public void Reset()
    {
        _down = false;
        _waiting = 0;
    }
}
