namespace Tumbleyard.Game.Content;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Audio.Synthesis;

/// <summary>
/// The two music loops, made note by note at start-up. "BGM1" drives the fights: 124 beats a minute in A minor,
/// four-on-the-floor kick, snare on two and four, sixteenth hats, an eighth-note bass and stabs, and a lead that
/// comes in for the second half. "BGM2" sits under the menus: 84 beats a minute, soft pads on a major-seventh
/// progression, a plucked arpeggio with an echo, and a round sine bass. Both repeat without a seam.
/// </summary>
public static class GameMusic
{
    public const int SampleRate = 22050;

    // ---- BGM1: the fight loop ----
    public const float FightBpm = 124f;
    /// <summary>16 bars of 4/4 in sixteenths: 64 beats, 31 s.</summary>
    public const int FightBars = 16, StepsPerBeat = 4, StepsPerBar = 16;
    /// <summary>Am F C G, two bars each, twice.</summary>
    static readonly int[] FightRoots = [57, 53, 48, 55];
    static readonly int[][] FightChords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
    /// <summary>The lead's eight-bar line as (step in the phrase, length in steps, note); it plays over bars 9 to 16.</summary>
    static readonly (int step, int len, int note)[] FightLead =
    [
        (0, 3, 76), (4, 2, 74), (6, 2, 72), (8, 4, 69), (14, 2, 72),
        (16, 3, 72), (20, 2, 74), (22, 2, 76), (24, 6, 77),
        (32, 3, 79), (36, 2, 76), (38, 2, 74), (40, 6, 72), (46, 2, 71),
        (48, 3, 71), (52, 2, 72), (54, 2, 74), (56, 8, 74),
        (64, 3, 76), (68, 2, 74), (70, 2, 72), (72, 4, 69), (78, 2, 72),
        (80, 3, 72), (84, 2, 74), (86, 2, 76), (88, 6, 81),
        (96, 3, 79), (100, 2, 77), (102, 2, 76), (104, 4, 74), (110, 2, 76),
        (112, 4, 74), (116, 2, 72), (118, 2, 71), (120, 8, 69),
    ];
    /// <summary>Mix levels of the fight loop's parts.</summary>
    const float KickLevel = 0.9f, SnareLevel = 0.55f, HatLevel = 0.16f, OpenHatLevel = 0.12f, BassLevel = 0.42f,
        StabLevel = 0.16f, LeadLevel = 0.2f;

    // ---- BGM2: the menu loop ----
    public const float MenuBpm = 84f;
    /// <summary>12 bars of 4/4 in eighths: 48 beats, 34 s.</summary>
    public const int MenuBars = 12, MenuStepsPerBeat = 2, MenuStepsPerBar = 8;
    /// <summary>Cmaj7 Am7 Fmaj7 G6, a bar each, three times round; the first note is the bass.</summary>
    static readonly int[][] MenuChords = [[48, 55, 59, 64], [45, 52, 55, 60], [41, 48, 52, 57], [43, 50, 52, 59]];
    /// <summary>The arpeggio's order over a chord's three upper notes an octave up (3: the lowest of them two octaves up), one per eighth.</summary>
    static readonly int[] ArpOrder = [0, 1, 2, 3, 2, 1, 3, 1];
    const float PadLevel = 0.2f, PluckLevel = 0.2f, MenuBassLevel = 0.3f, ShakerLevel = 0.04f;

    static AudioClip? fight, menu;

    /// <summary>The fight loop, made once per run, when it is first played on a sound device.</summary>
    public static AudioClip Fight => fight ??= AudioClip.CreateDeferred("BGM1", FightSequencer().LoopSamples, 1, SampleRate, () => MakeFight().Data);
    /// <summary>The menu loop, made once per run, when it is first played on a sound device.</summary>
    public static AudioClip Menu => menu ??= AudioClip.CreateDeferred("BGM2", MenuSequencer().LoopSamples, 1, SampleRate, () => MakeMenu().Data);

    static Sequencer FightSequencer() => new(FightBpm, StepsPerBeat, FightBars * StepsPerBar, SampleRate);
    static Sequencer MenuSequencer() => new(MenuBpm, MenuStepsPerBeat, MenuBars * MenuStepsPerBar, SampleRate);

    public static SampleBuffer MakeFight()
    {
        var seq = FightSequencer();
        var loop = seq.NewLoop();
        // drums: the kick on every beat, the snare on two and four, with a fill in the last bar
        seq.Render(loop, seq.Pattern("x...x...x...x...", 0f), Instruments.Kick, KickLevel, 0.35f);
        var snare = seq.Pattern("....x.......x...", 0f);
        snare.AddRange(new[] { 13f, 14f, 15f }.Select(s => new NoteEvent((FightBars - 1) * StepsPerBar + s, 1f, 0f, 0.55f)));
        seq.Render(loop, snare, Instruments.Snare, SnareLevel, 0.3f);
        seq.Render(loop, seq.Pattern("x.o.x.oox.o.x.oo", 0f, 0.55f), Instruments.ClosedHat, HatLevel, 0.08f);
        seq.Render(loop, seq.Pattern("..x...x...x...x.", 0f).Where(n => (int)n.step % (StepsPerBar * 2) >= StepsPerBar), Instruments.OpenHat, OpenHatLevel, 0.3f);

        // bass: driving eighths on the chord's root, an octave jump on the last eighth of each bar
        var bass = new List<NoteEvent>();
        var stabs = new List<NoteEvent>();
        for (int bar = 0; bar < FightBars; bar++)
        {
            int chord = bar / 2 % FightRoots.Length;
            int root = FightRoots[chord] - 24;
            for (int e = 0; e < 8; e++)
            {
                int note = e == 7 ? root + 12 : root;
                bass.Add(new NoteEvent(bar * StepsPerBar + e * 2, 1.6f, note, e % 2 == 0 ? 1f : 0.8f));
            }
            // stabs from bar 5: off-beat chords
            if (bar >= 4)
                foreach (int step in new[] { 2, 6, 10, 14 })
                    foreach (int n in FightChords[chord])
                        stabs.Add(new NoteEvent(bar * StepsPerBar + step, 1f, n, step == 10 ? 1f : 0.75f));
        }
        seq.Render(loop, bass, Instruments.Bass, BassLevel, 0.1f);
        seq.Render(loop, stabs, Instruments.Stab, StabLevel, 0.3f);
        int leadStart = FightBars / 2 * StepsPerBar;
        seq.Render(loop, FightLead.Select(l => new NoteEvent(leadStart + l.step, l.len, l.note)), Instruments.Lead, LeadLevel, 0.3f);
        loop.Saturate(1.2f);
        loop.Normalize(0.85f);
        return loop;
    }

    public static SampleBuffer MakeMenu()
    {
        var seq = MenuSequencer();
        var loop = seq.NewLoop();
        var pads = new List<NoteEvent>();
        var plucks = new List<NoteEvent>();
        var bass = new List<NoteEvent>();
        for (int bar = 0; bar < MenuBars; bar++)
        {
            var chord = MenuChords[bar % MenuChords.Length];
            int at = bar * MenuStepsPerBar;
            foreach (int n in chord.Skip(1)) pads.Add(new NoteEvent(at, MenuStepsPerBar - 1f, n, 0.8f));
            bass.Add(new NoteEvent(at, 3f, chord[0] - 12, 1f));
            bass.Add(new NoteEvent(at + 5, 2.5f, chord[0] - 12, 0.7f));
            for (int e = 0; e < MenuStepsPerBar; e++)
            {
                // the arpeggio rests on every fourth bar's second half, to breathe
                if (bar % 4 == 3 && e >= 4) continue;
                int n = ArpOrder[e] < 3 ? chord[1 + ArpOrder[e]] + 12 : chord[1] + 24;
                plucks.Add(new NoteEvent(at + e, 1f, n, e == 0 ? 1f : 0.7f));
            }
        }
        seq.Render(loop, pads, Instruments.Pad, PadLevel, 1.6f);
        var pluckBus = seq.NewLoop();
        seq.Render(pluckBus, plucks, Instruments.Pluck, PluckLevel, 0.8f);
        pluckBus.Echo(seq.StepSeconds * 3f, 0.35f, 0.45f, wrap: true);
        loop.Mix(pluckBus, 0);
        seq.Render(loop, bass, Instruments.SoftBass, MenuBassLevel, 0.5f);
        seq.Render(loop, seq.Pattern(".x.x.x.o", 0f, 0.6f), Instruments.Shaker, ShakerLevel, 0.1f);
        loop.Normalize(0.7f);
        return loop;
    }
}
