/*
 * Turns short text and number patterns into Note values that carry a beat, a length, a MIDI pitch
 * and a velocity. Line, Hold and Chord resolve note names through Midi, while Steps and Arpeggio
 * take pitches as numbers. Nothing is kept between calls, and times are in beats, which Song turns
 * into samples.
 */
using System.Globalization;

namespace Emberfist.Sound;

/// <summary>
/// Writes music as text. Notes: "F#5:1.5" (name, octave, beats), chords "D4+F#4+A4:4",
/// rests "r:1", a velocity after '@' ("E5:.5@0.7"), and '|' at each bar line, which is checked.
/// </summary>
public static class Score
{
    public static List<Note> Line(string text, float startBeat = 0f, int beatsPerBar = 4, float velocity = 1f)
    {
        var notes = new List<Note>();
        var beat = startBeat;
        var bar = startBeat;
        foreach (var token in text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                // The tolerance absorbs float error from lengths such as thirds. Notes after the
                // last '|' go unchecked, and a '|' right at the start throws, as its bar holds 0
                // beats.
                if (MathF.Abs(beat - bar - beatsPerBar) > 1e-4f)
                    throw new FormatException($"Bar ending at beat {beat} holds {beat - bar} beats.");
                bar = beat;
                continue;
            }
            var colon = token.IndexOf(':');
            if (colon < 0) throw new FormatException($"No length in '{token}'.");
            var head = token[..colon];
            var rest = token[(colon + 1)..];
            var vel = velocity;
            var at = rest.IndexOf('@');
            if (at >= 0)
            {
                vel *= float.Parse(rest[(at + 1)..], CultureInfo.InvariantCulture);
                rest = rest[..at];
            }
            var length = float.Parse(rest, CultureInfo.InvariantCulture);
            // Chord tones share beat, length and velocity, which lets Song strike them as one; a
            // rest adds no note but still moves the beat on.
            if (head != "r")
                foreach (var name in head.Split('+'))
                    notes.Add(new Note(beat, length, Midi(name), vel));
            beat += length;
        }
        return notes;
    }

    /// <summary>A step grid, one character per step: 'X' accent, 'x' hit, 'o' soft, '-' ghost, '.' rest.</summary>
    public static List<Note> Steps(string grid, float stepBeats, float pitch = 60f, float startBeat = 0f)
    {
        var notes = new List<Note>();
        var step = 0;
        foreach (var c in grid)
        {
            // Other characters map to -1 and take no step, so spaces can group a grid: "X. .x" at
            // 0.25 beats a step hits at 0 and 0.75.
            var vel = c switch { 'X' => 1f, 'x' => 0.8f, 'o' => 0.55f, '-' => 0.3f, '.' => 0f, _ => -1f };
            if (vel < 0f) continue;
            if (vel > 0f) notes.Add(new Note(startBeat + step * stepBeats, stepBeats, pitch, vel));
            step++;
        }
        return notes;
    }

    /// <summary>Plays a chord's tones in the given order, one per step, octave-shifted by the order's value / 10.</summary>
    public static List<Note> Arpeggio(float[] chord, int[] order, float stepBeats, float startBeat, int steps, float velocity = 1f)
    {
        var notes = new List<Note>();
        for (var s = 0; s < steps; s++)
        {
            // Units pick the tone and tens the octave: 12 plays chord[2] raised by 12 semitones. A
            // 3 on a triad wraps to tone 0 in the same octave.
            var o = order[s % order.Length];
            var pitch = chord[o % 10 % chord.Length] + 12 * (o / 10);
            notes.Add(new Note(startBeat + s * stepBeats, stepBeats, pitch, velocity));
        }
        return notes;
    }

    public static IEnumerable<Note> Hold(string chord, float beat, float length, float velocity = 1f) =>
        Chord(chord).Select(p => new Note(beat, length, p, velocity));

    public static float[] Chord(string names) => names.Split('+').Select(Midi).ToArray();

    /// <summary>
    /// A4 gives 12 * 5 + 9 = 69, the number Pitch.ToHz maps to 440 Hz, and "F#5" gives 12 * 6 + 6 =
    /// 78.
    /// </summary>
    public static float Midi(string name)
    {
        var semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Unknown note '{name}'."),
        };
        var i = 1;
        // Only a 'b' after the letter means flat: "b4" is B, 71, and "bb4" is B flat, 70.
        if (i < name.Length && name[i] == '#') { semis++; i++; }
        else if (i < name.Length && name[i] == 'b') { semis--; i++; }
        var octave = int.Parse(name[i..], CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semis;
    }
}
