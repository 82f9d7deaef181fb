namespace StarlightDice.Engine.Raylib;

/// <summary>Finds the file behind a picture, font or sound path: absolute, under the resources folder, or by resource path.</summary>
internal static class AssetFiles
{
    public static string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return null;
        }

        if (Path.IsPathRooted(path))
        {
            return File.Exists(path) ? path : null;
        }

        var underRoot = Path.Combine(Resources.RootDirectory, path.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(underRoot))
        {
            return underRoot;
        }

        var nextToBinaries = Path.Combine(AppContext.BaseDirectory, path.Replace('/', Path.DirectorySeparatorChar));
        return File.Exists(nextToBinaries) ? nextToBinaries : Resources.FindFile(path);
    }
}
