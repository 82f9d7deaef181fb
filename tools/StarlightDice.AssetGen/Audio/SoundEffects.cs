/*
 * Synthesizes the game's short effects in code, each as a name paired with mono samples. Every
 * effect method follows the same path: create a Track of fixed length, add layers of tones, bells,
 * plucks or noise at given start times, apply echo or reverb if wanted, then call Finish to scale
 * the result. Echo and reverb work on what is already in the buffer, so they come after the
 * layers. They do not lengthen the track, so the length chosen at the top must leave room for the
 * tail.
 */
namespace StarlightDice.AssetGen.Audio;

/// <summary>The game's short effects, one per sound-effect name.</summary>
public static class SoundEffects
{
    public const int Rate = 44100;
    /// <summary>
    /// Finish scales the loudest sample to the value it is given. Amplitudes inside an effect
    /// therefore set only the balance between its layers, and the factor applied to Peak sets how
    /// loud the effect is beside the others.
    /// </summary>
    private const float Peak = 0.7f; // about -3 dBFS, leaving room when effects overlap

    /// <summary>
    /// A lazy iterator: an effect is rendered only when the caller reaches it.
    /// </summary>
    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("sfx_button", Button());
        yield return ("attack_bat_hero", Attack());
        yield return ("popup_close", PopupClose());
        yield return ("popup_open", PopupOpen());
        yield return ("roll_dice", RollDice());
        yield return ("player_die", PlayerDie());
        yield return ("chapter_success", ChapterSuccess());
        yield return ("revive", Revive());
        yield return ("slime_die", SlimeDie());
        yield return ("heal", Heal());
        yield return ("player_hit", PlayerHit());
        yield return ("stage_clear", StageClear());
        yield return ("text_type", TextType());
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double it, so 81 gives 880 Hz.
    /// </summary>
    private static float Hz(int midi) => Track.NoteHz(midi);

    private static float[] Button()
    {
        var t = new Track(Rate, 0.22f);
        var rng = new Prng(1);
        t.Pluck(0, Hz(88), 0.8f, 0.2f, rng, brightness: 0.6f, damping: 0.990f); // E6
        // Twelve steps above the pluck, so an octave higher, and gone within 0.08 s: it only
        // sharpens the start.
        t.Tone(0, 0.05f, Hz(100), 0.25f, Wave.Sine, decay: 0.03f);
        return t.Finish(Peak * 0.85f);
    }

    private static float[] Attack()
    {
        var t = new Track(Rate, 0.45f);
        var rng = new Prng(2);
        t.Noise(0, 0.18f, 0.6f, rng, 600, 5000, attack: 0.04f, decay: 0.08f, highPassHz: 300); // swish
        // The hit starts at 0.13 s, when the swish has passed its peak at 0.04 s and fallen to
        // about a third, so the two overlap. The pitch glides by ratio, passing about 112 Hz
        // halfway from 180 to 70.
        t.Tone(0.13f, 0.2f, 180, 0.9f, Wave.Sine, attack: 0.002f, decay: 0.06f, endHz: 70);  // impact
        t.Noise(0.13f, 0.12f, 0.5f, rng, 2500, 400, decay: 0.03f);
        t.Tone(0.13f, 0.15f, Hz(84), 0.15f, Wave.Triangle, decay: 0.05f); // a bright glint on the blade
        return t.Finish(Peak);
    }

    private static float[] PopupOpen()
    {
        var t = new Track(Rate, 0.6f);
        // The second bell ends at 0.07 + 0.45 + 0.05 = 0.57 s, just inside the 0.6 s track. Echoes
        // that would fall later are cut off.
        t.Bell(0, Hz(79), 0.5f, 0.35f);     // G5
        t.Bell(0.07f, Hz(84), 0.6f, 0.45f); // C6
        t.Echo(0.11f, 0.25f, 0.2f);
        return t.Finish(Peak * 0.8f);
    }

    private static float[] PopupClose()
    {
        var t = new Track(Rate, 0.4f);
        var rng = new Prng(3);
        // The two notes of the opening sound in reverse order, so closing falls where opening
        // rises.
        t.Pluck(0, Hz(84), 0.6f, 0.2f, rng, 0.5f, 0.992f);
        t.Pluck(0.06f, Hz(79), 0.6f, 0.3f, rng, 0.4f, 0.992f);
        return t.Finish(Peak * 0.75f);
    }

    private static float[] RollDice()
    {
        var t = new Track(Rate, 0.7f);
        var rng = new Prng(4);
        float time = 0;
        float gap = 0.035f;
        // The time limit keeps the last click whole: one starting just before 0.6 s has a tone of
        // 0.04 s plus 0.03 s release, ending before 0.67 s in a 0.7 s track.
        for (int i = 0; i < 12 && time < 0.6f; i++)
        {
            float level = 0.9f - i * 0.05f;
            t.Noise(time, 0.03f, level * 0.6f, rng, 3500, 1800, decay: 0.008f, highPassHz: 900); // click of a corner
            t.Tone(time, 0.04f, rng.Range(520, 760), level * 0.35f, Wave.Triangle, decay: 0.015f); // hollow wood
            time += gap * rng.Range(0.8f, 1.4f);
            // Each gap is 13 percent longer than the last before the random stretch, 35 ms, then
            // about 40, then 45, so the dice seem to slow down.
            gap *= 1.13f;
        }
        return t.Finish(Peak * 0.85f);
    }

    private static float[] PlayerDie()
    {
        var t = new Track(Rate, 1.5f);
        int[] notes = [76, 72, 69, 64]; // E5 C5 A4 E4, falling
        // The last note is held longer, and both conditions, i == notes.Length - 1 and i == 3,
        // pick it out only while there are four notes. It starts at 3 × 0.18 = 0.54 s, together
        // with the low tone below, which is an octave under it.
        for (int i = 0; i < notes.Length; i++)
            t.Tone(i * 0.18f, i == notes.Length - 1 ? 0.7f : 0.2f, Hz(notes[i]), 0.5f, Wave.Triangle, attack: 0.01f, decay: i == 3 ? 0.45f : 0.2f, release: 0.1f, vibrato: 0.006f);
        t.Tone(0.54f, 0.7f, Hz(52), 0.3f, Wave.Sine, attack: 0.02f, decay: 0.4f, release: 0.1f);
        t.Reverb(0.25f, 1.0f);
        return t.Finish(Peak * 0.9f);
    }

    private static float[] ChapterSuccess()
    {
        var t = new Track(Rate, 3.2f);
        // warm "brass": a few harmonics of a saw, softened
        void Horn(float start, float dur, int midi, float amp)
        {
            // Higher harmonics fade quickly: the divisor is 1 for the first, 3.4 for the second
            // and 20.2 for the fifth. Only the fundamental has vibrato.
            for (int h = 1; h <= 5; h++)
                t.Tone(start, dur, Hz(midi) * h, amp / (h * h * 0.8f + 0.2f), Wave.Sine, attack: 0.03f, decay: dur * 1.8f, release: 0.15f, vibrato: h == 1 ? 0.004f : 0f);
        }
        int[] fanfare = [60, 64, 67, 72];
        for (int i = 0; i < fanfare.Length; i++)
            Horn(i * 0.15f, 0.14f, fanfare[i], 0.35f);
        // The held chord enters one 0.15 s step after the last fanfare note. It ends at 0.6 + 1.6
        // + 0.15 = 2.35 s, leaving about 0.85 s of the track for the reverb.
        Horn(0.6f, 1.6f, 72, 0.28f);
        Horn(0.6f, 1.6f, 67, 0.22f);
        Horn(0.6f, 1.6f, 64, 0.22f);
        Horn(0.6f, 1.6f, 48, 0.25f);
        for (int i = 0; i < 5; i++) t.Bell(0.6f + i * 0.09f, Hz(84 + new[] { 0, 4, 7, 12, 16 }[i]), 0.12f, 0.9f);
        t.Reverb(0.3f, 1.6f);
        return t.Finish(Peak);
    }

    private static float[] Revive()
    {
        var t = new Track(Rate, 1.8f);
        var rng = new Prng(8);
        int[] up = [60, 64, 67, 72, 76, 79, 84];
        // Each bell is louder than the one before, from 0.3 up to 0.54, so the run swells as it
        // climbs.
        for (int i = 0; i < up.Length; i++) t.Bell(i * 0.07f, Hz(up[i]), 0.3f + i * 0.04f, 0.8f);
        t.Tone(0, 1.0f, Hz(48), 0.25f, Wave.Triangle, attack: 0.3f, decay: 1.0f, release: 0.3f);
        t.Noise(0.3f, 0.8f, 0.12f, rng, 6000, 9000, attack: 0.2f, decay: 0.3f, highPassHz: 4000); // shimmer
        t.Reverb(0.35f, 1.4f);
        return t.Finish(Peak);
    }

    private static float[] SlimeDie()
    {
        var t = new Track(Rate, 0.6f);
        var rng = new Prng(9);
        // The wobble reaches 8 percent of the pitch. Tone brings vibrato in over 0.3 s, so it is
        // at its widest as this note ends.
        t.Tone(0, 0.3f, 320, 0.8f, Wave.Sine, attack: 0.01f, decay: 0.15f, endHz: 90, vibrato: 0.08f); // wobbly squelch
        t.Tone(0.02f, 0.25f, 640, 0.2f, Wave.Triangle, attack: 0.01f, decay: 0.08f, endHz: 160);
        t.Noise(0, 0.25f, 0.5f, rng, 1800, 250, attack: 0.01f, decay: 0.09f);
        t.Tone(0.28f, 0.12f, Hz(91), 0.12f, Wave.Sine, decay: 0.06f); // a little pop at the end
        return t.Finish(Peak * 0.9f);
    }

    private static float[] Heal()
    {
        var t = new Track(Rate, 1.1f);
        int[] notes = [72, 76, 79, 84];
        // The last bell ends at 0.24 + 0.7 + 0.05 = 0.99 s, which leaves about a tenth of a second
        // for the reverb.
        for (int i = 0; i < notes.Length; i++) t.Bell(i * 0.08f, Hz(notes[i]), 0.4f, 0.7f);
        t.Tone(0, 0.5f, Hz(60), 0.2f, Wave.Sine, attack: 0.08f, decay: 0.4f, release: 0.1f);
        t.Reverb(0.3f, 1.0f);
        return t.Finish(Peak * 0.85f);
    }

    private static float[] PlayerHit()
    {
        var t = new Track(Rate, 0.4f);
        var rng = new Prng(11);
        t.Tone(0, 0.22f, 110, 1f, Wave.Sine, attack: 0.002f, decay: 0.08f, endHz: 48);
        t.Noise(0, 0.15f, 0.6f, rng, 900, 200, decay: 0.04f);
        return t.Finish(Peak);
    }

    private static float[] StageClear()
    {
        var t = new Track(Rate, 1.6f);
        int[] notes = [72, 76, 79, 84, 88];
        // The final bell rings longer, from 0.4 s to 1.55 s of the 1.6 s track, and the low tone
        // below starts with it.
        for (int i = 0; i < notes.Length; i++) t.Bell(i * 0.1f, Hz(notes[i]), 0.45f + i * 0.05f, i == notes.Length - 1 ? 1.1f : 0.6f);
        t.Tone(0.4f, 0.8f, Hz(60), 0.2f, Wave.Triangle, attack: 0.05f, decay: 0.6f, release: 0.2f);
        t.Echo(0.15f, 0.3f, 0.25f);
        return t.Finish(Peak);
    }

    /// <summary>A loop of soft ticks, played while a dialog line types itself.</summary>
    private static float[] TextType()
    {
        const int ticks = 6;
        const float spacing = 0.075f;
        // The length is a whole number of tick slots, 6 × 0.075 = 0.45 s, so the gap across the
        // loop point matches the others apart from jitter. Wrapping also turns off the closing
        // fade in Finish, which would otherwise dip at every repeat.
        var t = new Track(Rate, ticks * spacing, wrap: true);
        var rng = new Prng(13);
        for (int i = 0; i < ticks; i++)
        {
            // Up to 8 ms of jitter in a 75 ms slot keeps the ticks from sounding mechanical
            // without changing their order.
            float at = i * spacing + rng.Range(0f, 0.008f);
            t.Tone(at, 0.02f, rng.Range(1700, 2100), 0.4f, Wave.Sine, attack: 0.001f, decay: 0.008f);
            t.Noise(at, 0.012f, 0.25f, rng, 5000, 3000, attack: 0.0005f, decay: 0.004f, highPassHz: 1500);
        }
        // The lowest factor of all the effects, for a sound that repeats under a whole line of
        // dialog.
        return t.Finish(Peak * 0.5f);
    }
}
