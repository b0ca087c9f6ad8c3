/*
 * Builds the game's three pieces of music as data: a call makes a fresh Song, fills it with tracks
 * and returns it, and no state is kept between calls. A track pairs an instrument with a gain, and
 * song.Add hands the track back so that notes can be chained on or added later in a loop. Notes
 * come from Score, which turns text such as chords, melody lines and step grids into notes, and
 * Bars repeats a one-bar drum grid. Positions are in beats from the start of the loop, four to a
 * bar, so bar b, counted from zero, starts at b * 4.
 */
namespace Emberfist.Sound;

/// <summary>The three loops, written out note by note.</summary>
public static class Songs
{
    /// <summary>Menu: D major at 90, eight bars of warm pad, soft keys and a breathy tune.</summary>
    public static Song Basic()
    {
        // The 8 must agree with the parts below, which fill 8 * 4 = 32 beats, about 21.3 seconds
        // at 90 beats a minute.
        var song = new Song("Basic", 90f, 8) { ReverbSize = 0.84f, Drive = 1.1f };
        // One row per bar; a row with two chords splits its bar in half.
        string[][] bars =
        [
            ["D4+F#4+A4+C#5"], ["B3+D4+F#4+A4"], ["G3+B3+D4+F#4"], ["A3+D4+E4", "A3+C#4+E4"],
            ["D4+E4+F#4+A4"], ["F#3+A3+C#4+E4"], ["G3+B3+D4+F#4"], ["A3+D4+E4+G4", "A3+C#4+E4+G4"],
        ];

        // Legato 1 holds a chord for its full length, right up to the next one; the default of
        // 0.92 would let go early.
        var pad = song.Add(new Track(new Pad { Cutoff = 1200f, Envelope = new(0.7f, 1.5f, 0.85f, 1.6f) }, 0.32f) { Send = 0.5f, Legato = 1f });
        var keys = song.Add(new Track(new Bell { Ratio = 1f, Index = 1.1f, IndexDecay = 0.3f, Decay = 1.1f }, 0.16f)
        {
            Send = 0.45f,
            EchoBeats = 0.75f,
            EchoFeedback = 0.4f,
            EchoWet = 0.35f,
        });
        for (var b = 0; b < bars.Length; b++)
        {
            // Beats per chord: 4 for a lone chord, 2 where the bar has two.
            var each = 4f / bars[b].Length;
            for (var c = 0; c < bars[b].Length; c++)
            {
                // The second chord of the fourth bar starts at 3 * 4 + 1 * 2 = 14.
                var start = b * 4 + c * each;
                pad.Add(Score.Hold(bars[b][c], start, each));
                // The keys play the pad's chord 12 semitones, one octave, higher, which keeps the
                // two apart.
                var tones = Score.Chord(bars[b][c]).Select(p => p + 12).ToArray();
                // Steps last half a beat, so each * 2 of them fill the chord: 8 for a whole bar, 4
                // for half of one.
                keys.Add(Score.Arpeggio(tones, [0, 1, 2, 10, 2, 1, 0, 2], 0.5f, start, (int)(each * 2), 0.7f));
            }
        }

        // Lengths are in beats and add up to 4 between bar marks; an edit that changes a sum
        // shifts the notes after it against the other tracks.
        song.Add(new Track(new Bass { SawMix = 0.25f, CutoffBase = 160f, CutoffPeak = 650f, FilterDecay = 0.25f, Envelope = new(0.012f, 0.8f, 0.7f, 0.25f) }, 0.55f))
            .Add(Score.Line("""
                D2:2.5 D2:.5 A2:1 | B1:2.5 B1:.5 F#2:1 | G1:2.5 G1:.5 D2:1 | A1:2 A1:1 E2:1 |
                D2:2.5 D2:.5 A2:1 | F#2:2.5 F#2:.5 C#2:1 | G1:2.5 G1:.5 B1:1 | A1:2 E2:1 C#2:1 |
                """));

        song.Add(new Track(new Lead { SquareMix = 0.08f, SawMix = 0f, TriangleMix = 0.92f, Cutoff = 2600f, Breath = 0.12f, VibratoCents = 14f, Envelope = new(0.06f, 0.5f, 0.85f, 0.35f) }, 0.34f)
        {
            Send = 0.4f,
            Legato = 0.97f,
            EchoBeats = 1.5f,
            EchoFeedback = 0.3f,
            EchoWet = 0.18f,
        })
            .Add(Score.Line("""
                F#5:2 A5:1 F#5:.5 E5:.5 | D5:1.5 E5:.5 F#5:1 B4:1 | D5:2 E5:1 G5:1 | E5:3 C#5:1 |
                F#5:1 A5:1 D6:1.5 C#6:.5 | A5:2 F#5:1 A5:1 | B5:1.5 A5:.5 G5:1 F#5:1 | E5:2.5 r:1.5 |
                """));

        // Sixteen steps of a quarter beat make the bar, so steps 0 and 8 fall on beats 0 and 2.
        song.Add(new Track(new Kick { Decay = 0.4f, Punch = 90f, Base = 48f }, 0.42f)).Add(Bars(8, "x.......o......."));
        song.Add(new Track(new Hat { Decay = 0.06f, Cutoff = 5500f, Body = 0.4f }, 0.09f) { Send = 0.3f }).Add(Bars(8, "-.o.-.o.-.o.-.o-"));
        song.Add(new Track(new Snare { Decay = 0.12f, Tone = 220f, NoiseMix = 0.55f }, 0.13f) { Send = 0.5f }).Add(Bars(8, "....o.......o..."));
        return song;
    }

    /// <summary>Battle: E minor at 140, driving eighth bass, sixteenth arps and a lead from bar five.</summary>
    public static Song Game()
    {
        var song = new Song("Game", 140f, 12) { ReverbSize = 0.7f, Drive = 1.5f };
        string[] bars =
        [
            "E4+G4+B4", "E4+G4+C5", "D4+F#4+A4", "D#4+F#4+B4",
            "E4+G4+B4", "E4+G4+C5", "D4+F#4+A4", "D#4+F#4+B4",
            "E4+A4+C5", "E4+G4+B4", "E4+G4+C5", "D#4+F#4+B4",
        ];
        // Runs parallel to bars and needs an entry for each of them. The root can't be read off
        // the lowest chord tone: the second bar is spelled E4+G4+C5, yet its root is C.
        string[] roots = ["E2", "C2", "D2", "B1", "E2", "C2", "D2", "B1", "A1", "E2", "C2", "B1"];

        var pad = song.Add(new Track(new Pad { Cutoff = 1800f, DetuneCents = 12f, TriangleMix = 0.1f, Envelope = new(0.08f, 0.6f, 0.7f, 0.4f) }, 0.16f) { Send = 0.3f, Legato = 1f });
        var arp = song.Add(new Track(new Pluck { Decay = 0.14f, PulseWidth = 0.3f, CutoffBase = 700f, CutoffPeak = 5200f, FilterDecay = 0.07f }, 0.16f)
        {
            Send = 0.2f,
            Legato = 0.7f,
            EchoBeats = 0.75f,
            EchoFeedback = 0.35f,
            EchoWet = 0.3f,
        });
        var bass = song.Add(new Track(new Bass { SawMix = 0.75f, CutoffBase = 220f, CutoffPeak = 2200f, FilterDecay = 0.09f, Resonance = 1.4f }, 0.42f) { Legato = 0.8f });
        // Semitones above the root for the eight half-beat notes of a bar; the loop over e relies
        // on there being eight.
        int[] octaves = [0, 0, 12, 0, 0, 12, 0, 12];
        for (var b = 0; b < bars.Length; b++)
        {
            pad.Add(Score.Hold(bars[b], b * 4, 4));
            var tones = Score.Chord(bars[b]).Select(p => p + 12).ToArray();
            arp.Add(Score.Arpeggio(tones, [0, 1, 2, 10, 11, 10, 2, 1], 0.25f, b * 4, 16, 0.8f));
            var root = Score.Midi(roots[b]);
            // Even notes are accented. In the second bar, e = 2 gives beat 4 + 1 = 5, one octave
            // above C2, at full velocity; Legato 0.8 then holds it for 0.4 of a beat.
            for (var e = 0; e < 8; e++)
                bass.Notes.Add(new Note(b * 4 + e * 0.5f, 0.5f, root + octaves[e], e % 2 == 0 ? 1f : 0.8f));
        }

        // Eight bars of melody starting at beat 16 end at beat 48, exactly where the twelve-bar
        // loop does.
        song.Add(new Track(new Lead { SquareMix = 0.45f, SawMix = 0.45f, TriangleMix = 0.1f, Cutoff = 4200f, VibratoCents = 22f, VibratoDelay = 0.15f, Envelope = new(0.008f, 0.25f, 0.8f, 0.12f) }, 0.3f)
        {
            Send = 0.25f,
            Legato = 0.9f,
            EchoBeats = 0.75f,
            EchoFeedback = 0.25f,
            EchoWet = 0.16f,
        })
            .Add(Score.Line("""
                E5:.5 G5:.5 B5:1 A5:.5 G5:.5 F#5:.5 G5:.5 | E5:1.5 G5:.5 C6:1 B5:.5 A5:.5 |
                F#5:.5 A5:.5 D6:1 C6:.5 B5:.5 A5:1 | B5:1 A5:.5 F#5:.5 D#5:2 |
                C6:1 B5:.5 A5:.5 E5:1 A5:1 | G5:1.5 F#5:.5 E5:1 B4:1 |
                C5:.5 E5:.5 G5:.5 C6:.5 B5:1 G5:1 | F#5:1.5 A5:.5 B5:2 |
                """, startBeat: 16f));

        // The variant replaces the fourth, eighth and twelfth bars, adding a kick half a beat
        // before the next bar.
        song.Add(new Track(new Kick { Decay = 0.3f, Punch = 140f, Base = 50f }, 0.6f)).Add(Bars(12, "x...x...x...x...", "x...x...x...x.x.", 4));
        // Bars knows only one variant and this part needs three grids, hence its own loop.
        var snare = song.Add(new Track(new Snare { Decay = 0.16f, Tone = 200f }, 0.34f) { Send = 0.25f });
        for (var b = 0; b < 12; b++)
        {
            // The last bar has to be tested first: 11 % 4 is also 3, so the other order would lose
            // the closing fill.
            var grid = b == 11 ? "....x...x.xoXxXX" : b % 4 == 3 ? "....x.......x.ox" : "....x.......x...";
            snare.Add(Score.Steps(grid, 0.25f, startBeat: b * 4));
        }
        song.Add(new Track(new Hat { Decay = 0.035f, Cutoff = 8000f }, 0.12f)).Add(Bars(12, "x-o-x-o-x-o-x-oo"));
        song.Add(new Track(new Hat { Decay = 0.22f, Cutoff = 6500f, Body = 0.2f }, 0.08f)).Add(Bars(12, "..............x."));
        // Long cymbal hits at beats 0, 16 and 32 open the three groups of four bars.
        song.Add(new Track(new Hat { Decay = 1.4f, Cutoff = 4500f, Body = 0.35f }, 0.06f) { Send = 0.4f })
            .Add([new Note(0f, 1f, 60f), new Note(16f, 1f, 60f, 0.7f), new Note(32f, 1f, 60f, 0.85f)]);
        return song;
    }

    /// <summary>Victory: C major at 126, a brass fanfare over timpani that turns on flat six and flat seven.</summary>
    public static Song Victoria()
    {
        var song = new Song("Victoria", 126f, 6) { ReverbSize = 0.86f, Drive = 1.3f };

        song.Add(new Track(new Brass { Cutoff = 3200f, Envelope = new(0.025f, 0.5f, 0.8f, 0.3f) }, 0.36f) { Send = 0.35f, Legato = 0.95f })
            .Add(Score.Line("""
                G4:.5 C5:.5 E5:.5 G5:2.5 | A5:1 G5:.5 F5:.5 A5:2 | G5:1 F5:.5 E5:.5 D5:1 B4:1 |
                C5:1.5 E5:.5 G5:2 | C6:1 Ab5:1 D6:1 Bb5:1 | C6:3 r:1 |
                """));

        // The fifth bar changes from A flat to B flat halfway, at beat 18. Melody, pad, bass and
        // toms turn at the same beat, so a change of harmony here has to be made in all of them.
        var horns = song.Add(new Track(new Brass { Cutoff = 1900f, DetuneCents = 9f, Envelope = new(0.02f, 0.3f, 0.65f, 0.25f) }, 0.2f) { Send = 0.35f, Legato = 0.85f });
        horns.Add(Score.Line("""
            C4+E4+G4:1.5 C4+E4+G4:.5 C4+E4+G4:2 | C4+F4+A4:1.5 C4+F4+A4:.5 C4+F4+A4:2 |
            B3+D4+G4:1.5 B3+D4+G4:.5 B3+D4+G4:2 | C4+E4+G4:1.5 C4+E4+G4:.5 C4+E4+G4:2 |
            C4+Eb4+Ab4:1.5 C4+Eb4+Ab4:.5 D4+F4+Bb4:2 | C4+E4+G4:3 r:1 |
            """));

        song.Add(new Track(new Pad { Cutoff = 1600f, DetuneCents = 7f, TriangleMix = 0.4f, Envelope = new(0.25f, 1f, 0.85f, 1f) }, 0.2f) { Send = 0.5f, Legato = 1f })
            .Add(Score.Line("""
                C3+G3+C4+E4:4 | F3+A3+C4+F4:4 | G3+B3+D4+G4:4 | C3+G3+C4+E4:4 | Ab3+C4+Eb4:2 Bb3+D4+F4:2 | C3+G3+C4+E4:4 |
                """));

        song.Add(new Track(new Bass { SawMix = 0.45f, CutoffBase = 200f, CutoffPeak = 1200f, FilterDecay = 0.2f }, 0.42f))
            .Add(Score.Line("C2:2 G1:2 | F1:2 C2:2 | G1:2 D2:2 | C2:2 G1:2 | Ab1:2 Bb1:2 | C2:3 r:1 |"));

        // The last beat, from 23 to 24, is a roll of four quarter-beat hits whose @ values climb
        // from .45 to .85.
        song.Add(new Track(new Tom { Decay = 0.9f }, 0.5f) { Send = 0.3f })
            .Add(Score.Line("""
                C2:2 G1:2 | F1:2 C2:2 | G1:2 G1:2 | C2:2 G1:2 | Ab1:2 Bb1:2 |
                C2:1 r:2 G1:.25@.45 G1:.25@.55 G1:.25@.7 G1:.25@.85 |
                """));

        var snare = song.Add(new Track(new Snare { Decay = 0.14f, Tone = 210f, NoiseMix = 0.75f }, 0.18f) { Send = 0.3f });
        // The last bar's final four steps land on the same quarter beats as the tom roll.
        for (var b = 0; b < 6; b++)
            snare.Add(Score.Steps(b == 5 ? "x...........oxxX" : "x.....-.x.-.x.--", 0.25f, startBeat: b * 4));

        // Two notes of 16 and 8 beats cover the 24-beat loop, striking at its start and again on
        // the turn to A flat.
        song.Add(new Track(new Hat { Decay = 1.8f, Cutoff = 4200f, Body = 0.35f }, 0.07f) { Send = 0.45f })
            .Add(Score.Line("C4:16 C4:8"));

        // Starts with the last bar at beat 20; 12 quarter-beat steps last 3 beats and stop as the
        // closing roll begins.
        song.Add(new Track(new Bell { Ratio = 3.5f, Index = 1.4f, Decay = 0.9f }, 0.08f) { Send = 0.5f, EchoBeats = 0.5f, EchoWet = 0.3f })
            .Add(Score.Arpeggio(Score.Chord("C6+E6+G6"), [0, 1, 2, 10, 2, 1], 0.25f, 20f, 12, 0.8f));
        return song;
    }

    /// <summary>
    /// Repeats a one-bar grid count times, with variant taking the last bar of every group of that
    /// size. Grids should be 16 steps long, since bars start 4 beats apart whatever the grid's
    /// length.
    /// </summary>
    private static List<Note> Bars(int count, string grid, string? variant = null, int every = 0)
    {
        var notes = new List<Note>();
        for (var b = 0; b < count; b++)
        {
            // The check on every comes before the remainder because its default of 0 would
            // otherwise divide by zero. With every = 4, bars 3, 7 and 11 match.
            var g = variant != null && every > 0 && b % every == every - 1 ? variant : grid;
            notes.AddRange(Score.Steps(g, 0.25f, startBeat: b * 4));
        }
        return notes;
    }
}
