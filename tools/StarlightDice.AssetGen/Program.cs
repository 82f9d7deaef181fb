using StarlightDice.AssetGen;

// Usage:
//   starlight-assetgen <Resources folder>            write the generated assets there
//   starlight-assetgen --check <Resources folder>    exit 1 unless the folder holds exactly what a fresh build gives
//   starlight-assetgen --sheet <file.png>            all pictures on one contact sheet
//   starlight-assetgen --icons <folder> <name>       the packages' icons: hicolor/NxN/apps/<name>.png, <name>.ico, <name>.icns
if (args.Length == 2 && args[0] == "--check")
{
    var problems = Generator.Compare(args[1], Generator.BuildAll());
    foreach (var p in problems) Console.Error.WriteLine(p);
    Console.WriteLine(problems.Count == 0 ? "assets are up to date" : $"{problems.Count} asset file(s) out of date; run the generator");
    return problems.Count == 0 ? 0 : 1;
}
if (args.Length == 2 && args[0] == "--sheet")
{
    File.WriteAllBytes(args[1], Generator.ContactSheet().ToPng());
    Console.WriteLine($"contact sheet written to {args[1]}");
    return 0;
}
if (args.Length == 3 && args[0] == "--icons")
{
    var icons = Generator.BuildIcons(args[2]);
    foreach (var f in icons)
    {
        var path = Path.Combine(args[1], f.File);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, f.Bytes);
    }
    Console.WriteLine($"{icons.Count} icon files written to {args[1]}");
    return 0;
}
if (args.Length == 1 && !args[0].StartsWith("--", StringComparison.Ordinal))
{
    var files = Generator.BuildAll();
    Generator.WriteAll(args[0], files);
    Console.Write(Generator.Describe(files));
    return 0;
}
Console.Error.WriteLine("usage: starlight-assetgen <Resources folder> | --check <Resources folder> | --sheet <file.png> | --icons <folder> <name>");
return 2;
