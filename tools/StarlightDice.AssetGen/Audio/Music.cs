namespace StarlightDice.AssetGen.Audio;

/// <summary>
/// The music loops. Each is rendered on a wrapped track (notes and reverb tails that pass the end sound at the start),
/// so the last sample flows into the first.
/// </summary>
public static class Music
{
    /// <summary>Music is stored at half the effects' rate to keep the download small; it is soft and has little top end.</summary>
    public const int Rate = 22050;

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    private sealed record Song(string Name, int Root, float Bpm, int[] Chords, ulong Seed, bool Brisk);

    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        // chords are scale degrees (0 = I, 5 = vi, 3 = IV, 4 = V, 1 = ii), one per bar
        yield return ("bgm_sample", Render(new Song("bgm_sample", 62, 96, [0, 3, 5, 4, 0, 3, 4, 0], 21, false)));
        yield return ("bgm_lobby_1", Render(new Song("bgm_lobby_1", 65, 84, [0, 5, 3, 4, 0, 5, 1, 4], 22, false)));
        yield return ("bgm_game_1", Render(new Song("bgm_game_1", 67, 120, [0, 4, 5, 3, 0, 4, 3, 4, 5, 3, 1, 4], 23, true)));
    }

    private static int Degree(int root, int degree)
    {
        int octave = (int)Math.Floor(degree / 7.0);
        int d = ((degree % 7) + 7) % 7;
        return root + Major[d] + 12 * octave;
    }

    private static float[] Render(Song song)
    {
        float beat = 60f / song.Bpm;
        float bar = beat * 4;
        var t = new Track(Rate, bar * song.Chords.Length, wrap: true);
        var rng = new Prng(song.Seed);

        for (int b = 0; b < song.Chords.Length; b++)
        {
            int c = song.Chords[b];
            float at = b * bar;
            int[] triad = [Degree(song.Root, c), Degree(song.Root, c + 2), Degree(song.Root, c + 4)];

            // pad: soft sustained chord, overlapping into the next bar
            foreach (var n in triad)
            {
                t.Tone(at, bar * 0.95f, Track.NoteHz(n - 12), 0.07f, Wave.Sine, attack: 0.35f, decay: bar * 2.5f, release: 0.6f, vibrato: 0.002f);
                t.Tone(at, bar * 0.95f, Track.NoteHz(n - 12) * 1.003f, 0.035f, Wave.Triangle, attack: 0.5f, decay: bar * 2f, release: 0.6f);
            }

            // bass
            int bass = Degree(song.Root, c) - 24;
            if (song.Brisk)
                for (int e = 0; e < 8; e++)
                    t.Tone(at + e * beat / 2, beat * 0.4f, Track.NoteHz(bass + (e % 4 == 3 ? 7 : 0)), 0.16f, Wave.Triangle, attack: 0.005f, decay: 0.18f, release: 0.04f);
            else
            {
                t.Tone(at, beat * 1.8f, Track.NoteHz(bass), 0.2f, Wave.Triangle, attack: 0.01f, decay: 0.8f, release: 0.1f);
                t.Tone(at + beat * 2, beat * 1.8f, Track.NoteHz(bass + 7), 0.15f, Wave.Triangle, attack: 0.01f, decay: 0.8f, release: 0.1f);
            }

            // plucked arpeggio in eighths (brisk) or in a gentle broken-chord pattern
            int[] pattern = song.Brisk ? [0, 1, 2, 1, 0, 1, 2, 1] : [0, 1, 2, 3, 2, 1, 2, 1];
            for (int e = 0; e < 8; e++)
            {
                int idx = pattern[e];
                int note = idx == 3 ? triad[0] + 12 : triad[idx];
                t.Pluck(at + e * beat / 2, Track.NoteHz(note), song.Brisk ? 0.22f : 0.18f, beat * 1.5f, rng, brightness: 0.35f, damping: 0.995f);
            }

            // melody: a bell on chord tones with passing steps, resting now and then
            int steps = song.Brisk ? 8 : 4;
            float stepLen = bar / steps;
            int current = triad[rng.Range(0, 3)] + 12;
            for (int s = 0; s < steps; s++)
            {
                bool rest = s > 0 && rng.NextFloat() < (song.Brisk ? 0.3f : 0.25f);
                if (rest) continue;
                if (s == 0 || rng.NextFloat() < 0.5f)
                {
                    // land on the nearest chord tone to where the line is
                    int best = current;
                    int bestDist = int.MaxValue;
                    foreach (var n in triad)
                        for (int o = 0; o <= 24; o += 12)
                        {
                            int cand = n + o;
                            int dist = Math.Abs(cand - current) + (cand == current ? 3 : 0);
                            if (dist < bestDist) { bestDist = dist; best = cand; }
                        }
                    current = best;
                }
                else
                {
                    current = StepInScale(song.Root, current, rng.NextFloat() < 0.5f ? 1 : -1);
                }
                current = Math.Clamp(current, song.Root + 7, song.Root + 26);
                t.Bell(at + s * stepLen, Track.NoteHz(current), song.Brisk ? 0.13f : 0.15f, song.Brisk ? 0.5f : 0.9f);
            }

            if (song.Brisk)
            {
                for (int q = 0; q < 4; q++)
                {
                    // soft kick on 1 and 3, a light tick on every off-beat
                    if (q % 2 == 0) t.Tone(at + q * beat, 0.12f, 120, 0.35f, Wave.Sine, attack: 0.002f, decay: 0.06f, endHz: 50);
                    t.Noise(at + q * beat + beat / 2, 0.04f, 0.07f, rng, 9000, 7000, decay: 0.012f, highPassHz: 5000);
                }
            }
        }

        t.Reverb(0.35f, 1.8f);
        t.Echo(beat * 0.75f, 0.25f, 0.15f);
        return t.Finish(0.6f);
    }

    private static int StepInScale(int root, int note, int direction)
    {
        int n = note + direction;
        while (Array.IndexOf(Major, ((n - root) % 12 + 12) % 12) < 0) n += direction;
        return n;
    }
}
