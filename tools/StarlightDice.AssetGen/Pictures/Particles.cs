/*
 * Builds the white particle pictures as a lazy sequence. Each entry holds its drawing as a lambda
 * that runs when Picture.Render hands it a new canvas, so enumerating the sequence draws nothing.
 * The alias is null throughout, so no resource path is attached.
 */
using StarlightDice.AssetGen.Imaging;
using static StarlightDice.AssetGen.Imaging.Shapes;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>White particle sprites; the effects tint them (green heal, blue shield, gold bless, star bursts).</summary>
public static class Particles
{
    public static IEnumerable<Picture> All()
    {
        yield return new Picture("Particles/star", null, 64, 64, c =>
        {
            // The glow goes down first so that the crisp star covers its centre and leaves the
            // halo showing around it.
            c.Glow(Star(32, 33, 20, 9, 5), Rgba.White, 10, 0.35f);
            c.Fill(Round(Star(32, 33, 20, 9, 5), 1.5f), Rgba.White);
        });
        yield return new Picture("Particles/sparkle", null, 64, 64, c =>
        {
            c.Glow(Circle(32, 32, 4), Rgba.White, 22, 0.5f);
            c.Fill(Star(32, 32, 28, 4, 4), Rgba.White);
        });
        yield return new Picture("Particles/ring", null, 64, 64, c =>
        {
            c.Glow(Ring(Circle(32, 32, 24), 1.5f), Rgba.White, 6, 0.5f);
            c.Fill(Ring(Circle(32, 32, 24), 2.5f), Rgba.White);
        });
        yield return new Picture("Particles/puff", null, 64, 64, c =>
        {
            // Merging the five circles first makes one outline to soften, so overlaps are not
            // painted twice.
            var cloud = Union(Circle(32, 36, 16), Circle(20, 34, 11), Circle(44, 34, 11), Circle(28, 24, 11), Circle(39, 25, 10));
            c.Soft(cloud, Rgba.White, 10, 0.9f);
        });
        yield return new Picture("Particles/glow", null, 64, 64, c => c.Soft(Circle(32, 32, 14), Rgba.White, 34, 1f));
    }
}
