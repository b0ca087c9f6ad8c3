namespace Emberfist.Sound;

/// <summary>Beat and length in beats from the start of the loop; pitch as a MIDI number.</summary>
public readonly record struct Note(float Beat, float Length, float Pitch, float Velocity = 1f);

public sealed class Track
{
    public Track(Instrument instrument, float gain)
    {
        Instrument = instrument;
        Gain = gain;
    }

    public Instrument Instrument { get; }
    public float Gain { get; }
    public List<Note> Notes { get; } = new();

    /// <summary>Share of the track that goes to the song's reverb.</summary>
    public float Send { get; init; }

    /// <summary>Fraction of each note's length the key is held.</summary>
    public float Legato { get; init; } = 0.92f;

    public float EchoBeats { get; init; }
    public float EchoFeedback { get; init; } = 0.35f;
    public float EchoWet { get; init; } = 0.3f;

    public Track Add(IEnumerable<Note> notes)
    {
        Notes.AddRange(notes);
        return this;
    }
}
