namespace Scrapline.Engine.Audio;

/// <summary>
/// Keeps what the world's audio was asked to play, as a device would have heard it: every sound start that got a
/// voice and every change of the music, in order. The headless host gives one to its world, so tests read what a
/// player would have heard. Holds the last <see cref="Capacity"/> records; adding one allocates nothing.
/// </summary>
public sealed class AudioRecorder
{
    private readonly AudioRecord[] _records;
    private long _total;

    public AudioRecorder(int capacity = 4096)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "A recorder keeps at least one record.");
        _records = new AudioRecord[capacity];
    }

    /// <summary>How many records are kept at most; older ones give way.</summary>
    public int Capacity => _records.Length;

    /// <summary>Records added since the start or the last <see cref="Clear"/>, kept or not.</summary>
    public long Total => _total;

    /// <summary>The records kept, oldest first (a copy).</summary>
    public List<AudioRecord> Records
    {
        get
        {
            var kept = (int)Math.Min(_total, _records.Length);
            var list = new List<AudioRecord>(kept);
            for (var i = _total - kept; i < _total; i++) list.Add(_records[i % _records.Length]);
            return list;
        }
    }

    /// <summary>The sound starts kept, oldest first.</summary>
    public List<AudioRecord> Sounds => Records.FindAll(static r => r.Kind == AudioRecordKind.Sound);

    public void Add(in AudioRecord record)
    {
        _records[_total % _records.Length] = record;
        _total++;
    }

    public void Clear() => _total = 0;
}
