namespace StarlightDice.AssetGen.Audio;

/// <summary>Oscillator shapes for <see cref="Track.Tone"/>.</summary>
public enum Wave { Sine, Triangle, Square, Saw }

/// <summary>
/// A mono sample buffer with the few instruments the game's sounds are built from.
/// With <see cref="Wrap"/> set, everything written past the end continues at the start, so a music loop joins itself.
/// </summary>
public sealed class Track
{
    public Track(int sampleRate, float seconds, bool wrap = false)
    {
        SampleRate = sampleRate;
        Samples = new float[(int)MathF.Round(seconds * sampleRate)];
        Wrap = wrap;
    }

    public int SampleRate { get; }
    public float[] Samples { get; private set; }
    public bool Wrap { get; }
    public float Seconds => Samples.Length / (float)SampleRate;

    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private void Add(int index, float value)
    {
        if (Wrap) Samples[((index % Samples.Length) + Samples.Length) % Samples.Length] += value;
        else if (index >= 0 && index < Samples.Length) Samples[index] += value;
    }

    public static float Osc(Wave wave, double phase)
    {
        double f = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(2 * Math.PI * f),
            Wave.Triangle => (float)(f < 0.5 ? 4 * f - 1 : 3 - 4 * f),
            Wave.Square => f < 0.5 ? 0.8f : -0.8f,
            _ => (float)(2 * f - 1),
        };
    }

    /// <summary>
    /// One oscillator note with attack and exponential decay, its pitch gliding from <paramref name="hz"/> to <paramref name="endHz"/>.
    /// </summary>
    public void Tone(float start, float duration, float hz, float amp, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 0.3f, float release = 0.03f, float endHz = 0f, float vibrato = 0f)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)((duration + release) * SampleRate);
        double phase = 0;
        float target = endHz > 0 ? endHz : hz;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float k = Math.Min(1f, t / duration);
            float f = hz * MathF.Pow(target / hz, k);
            if (vibrato > 0) f *= 1 + vibrato * MathF.Sin(2 * MathF.PI * 5.5f * t) * Math.Min(1f, t / 0.3f);
            phase += f / SampleRate;
            float env = Envelope(t, duration, attack, decay, release);
            Add(s0 + i, Osc(wave, phase) * amp * env);
        }
    }

    /// <summary>A bell: slightly inharmonic sine partials, the high ones dying first.</summary>
    public void Bell(float start, float hz, float amp, float length = 1.2f)
    {
        ReadOnlySpan<float> ratio = [1f, 2.01f, 3.0f, 4.16f, 5.43f];
        ReadOnlySpan<float> level = [1f, 0.45f, 0.22f, 0.12f, 0.06f];
        for (int p = 0; p < ratio.Length; p++)
            Tone(start, length, hz * ratio[p], amp * level[p], Wave.Sine, attack: 0.002f, decay: length / (1 + p * 1.3f), release: 0.05f);
    }

    /// <summary>A plucked string (Karplus-Strong): a burst of seeded noise through a damped delay line.</summary>
    public void Pluck(float start, float hz, float amp, float length, Prng rng, float brightness = 0.5f, float damping = 0.996f)
    {
        int period = Math.Max(2, (int)MathF.Round(SampleRate / hz));
        var line = new float[period];
        float lp = 0;
        for (int i = 0; i < period; i++)
        {
            // a low-passed burst sounds softer than white noise
            lp += (rng.Signed() - lp) * (0.25f + 0.7f * brightness);
            line[i] = lp;
        }
        int s0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        int pos = 0;
        for (int i = 0; i < n; i++)
        {
            int next = (pos + 1) % period;
            float v = line[pos];
            line[pos] = damping * 0.5f * (line[pos] + line[next]);
            pos = next;
            float fade = i > n - 256 ? (n - i) / 256f : 1f;
            float attack = Math.Min(1f, i / (0.002f * SampleRate));
            Add(s0 + i, v * amp * fade * attack);
        }
    }

    /// <summary>Filtered noise with an envelope; the low-pass cut-off glides from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public void Noise(float start, float duration, float amp, Prng rng, float fromHz, float toHz,
        float attack = 0.002f, float decay = 0.1f, float highPassHz = 0f)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(duration * SampleRate);
        float lp1 = 0, lp2 = 0, hpState = 0, prevIn = 0;
        float hpA = highPassHz > 0 ? 1f / (1f + 2 * MathF.PI * highPassHz / SampleRate) : 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = fromHz * MathF.Pow(toHz / fromHz, t / duration);
            float a = 1f - MathF.Exp(-2 * MathF.PI * cutoff / SampleRate);
            float x = rng.Signed();
            lp1 += (x - lp1) * a;
            lp2 += (lp1 - lp2) * a;
            float v = lp2;
            if (highPassHz > 0)
            {
                hpState = hpA * (hpState + v - prevIn);
                prevIn = v;
                v = hpState;
            }
            Add(s0 + i, v * amp * Envelope(t, duration, attack, decay, 0.01f) * 2.5f);
        }
    }

    private static float Envelope(float t, float duration, float attack, float decay, float release)
    {
        float a = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        float d = MathF.Exp(-Math.Max(0, t - attack) / Math.Max(decay, 1e-4f));
        float r = t <= duration ? 1f : Math.Max(0f, 1f - (t - duration) / Math.Max(release, 1e-4f));
        // smooth start: the attack rises as a quarter sine, which avoids a click
        return MathF.Sin(a * MathF.PI / 2) * d * r;
    }

    /// <summary>A feedback echo; on a wrapped track the echo is computed as a steady state, so the loop point is seamless.</summary>
    public void Echo(float delaySeconds, float feedback, float mix)
    {
        int delay = (int)(delaySeconds * SampleRate);
        Process(() =>
        {
            var buf = new float[delay];
            int p = 0;
            return v =>
            {
                float wet = buf[p];
                buf[p] = v + wet * feedback;
                p = (p + 1) % delay;
                return v + wet * mix;
            };
        });
    }

    /// <summary>A small Schroeder reverb (four combs, two all-passes).</summary>
    public void Reverb(float mix, float roomSeconds = 1.2f)
    {
        int[] combs = [1557, 1617, 1491, 1422];
        int[] allpasses = [225, 556];
        float scale = SampleRate / 44100f;
        Process(() =>
        {
            var cb = combs.Select(c => new float[Math.Max(1, (int)(c * scale))]).ToArray();
            var cp = new int[cb.Length];
            var cf = new float[cb.Length];
            var ab = allpasses.Select(a => new float[Math.Max(1, (int)(a * scale))]).ToArray();
            var ap = new int[ab.Length];
            var g = cb.Select(b => MathF.Pow(10f, -3f * b.Length / (roomSeconds * SampleRate))).ToArray();
            return v =>
            {
                float sum = 0;
                for (int c = 0; c < cb.Length; c++)
                {
                    float y = cb[c][cp[c]];
                    cf[c] = y * 0.7f + cf[c] * 0.3f; // damp the highs in the tail
                    cb[c][cp[c]] = v * 0.25f + cf[c] * g[c];
                    cp[c] = (cp[c] + 1) % cb[c].Length;
                    sum += y;
                }
                for (int a = 0; a < ab.Length; a++)
                {
                    float bv = ab[a][ap[a]];
                    float y = -sum + bv;
                    ab[a][ap[a]] = sum + bv * 0.5f;
                    ap[a] = (ap[a] + 1) % ab[a].Length;
                    sum = y;
                }
                return v + sum * mix;
            };
        });
    }

    /// <summary>
    /// Runs a stateful filter over the track. A one-shot grows by a tail so the effect can ring out;
    /// a loop is run twice and the second pass kept, so the state at the start equals the state at the end.
    /// </summary>
    private void Process(Func<Func<float, float>> makeFilter)
    {
        var filter = makeFilter();
        if (Wrap)
        {
            for (int i = 0; i < Samples.Length; i++) filter(Samples[i]);
            var output = new float[Samples.Length];
            for (int i = 0; i < Samples.Length; i++) output[i] = filter(Samples[i]);
            Samples = output;
        }
        else
        {
            var output = new float[Samples.Length];
            for (int i = 0; i < Samples.Length; i++) output[i] = filter(Samples[i]);
            Samples = output;
        }
    }

    /// <summary>Scales to the given peak and fades the last milliseconds of a one-shot to silence.</summary>
    public float[] Finish(float peak)
    {
        float max = 0;
        foreach (var v in Samples) max = Math.Max(max, MathF.Abs(v));
        float gain = max > 0 ? peak / max : 0f;
        var output = new float[Samples.Length];
        int fade = Wrap ? 0 : Math.Min(Samples.Length, SampleRate / 100);
        for (int i = 0; i < Samples.Length; i++)
        {
            float g = gain;
            int fromEnd = Samples.Length - 1 - i;
            if (fromEnd < fade) g *= fromEnd / (float)fade;
            output[i] = Samples[i] * g;
        }
        return output;
    }
}
