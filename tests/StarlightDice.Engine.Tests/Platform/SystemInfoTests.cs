/*
 * Checks what SystemInfo reports: the language, version texts, the package identifier, the time
 * and a request to quit. The language depends on process-wide inputs, namely an environment
 * variable, a culture and the command line, so a test sets those it relies on before reading. The
 * variable outlives a test, which is why its earlier value is saved on construction and put back
 * by Dispose.
 */
using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;

namespace StarlightDice.Engine.Tests.Platform;

public sealed class SystemInfoTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Read before any test body runs. Null means the variable was not set, and writing null back
    /// removes it again.
    /// </summary>
    private readonly string? _savedLang = Environment.GetEnvironmentVariable(SystemInfo.LanguageVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(SystemInfo.LanguageVariable, _savedLang);
        _host.Dispose();
    }

    /// <summary>
    /// The rows go down the order of precedence. Both "--lang ko" and "--lang=ja" are understood,
    /// "JA" shows that case does not matter, and the unknown "xx" is passed over in favour of the
    /// culture. The empty culture name is the invariant culture, which matches no supported
    /// language.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--lang", "ko" }, "en", "ja-JP", SystemLanguage.Korean)]
    [InlineData(new[] { "--lang=ja" }, null, "ko-KR", SystemLanguage.Japanese)]
    [InlineData(new string[0], "en", "ko-KR", SystemLanguage.English)]
    [InlineData(new string[0], "JA", "en-US", SystemLanguage.Japanese)]
    [InlineData(new string[0], null, "ko-KR", SystemLanguage.Korean)]
    [InlineData(new string[0], "xx", "ja-JP", SystemLanguage.Japanese)]
    [InlineData(new[] { "--lang", "fr" }, null, "de-DE", SystemLanguage.Other)]
    [InlineData(new string[0], null, "", SystemLanguage.Other)]
    public void The_language_comes_from_the_command_line_then_the_variable_then_the_locale(string[] args, string? env, string culture, SystemLanguage expected)
    {
        Environment.SetEnvironmentVariable(SystemInfo.LanguageVariable, env);
        SystemInfo.UseCulture(CultureInfo.GetCultureInfo(culture));
        SystemInfo.UseCommandLine(args);
        Assert.Equal(expected, SystemInfo.Language);
    }

    [Fact]
    public void The_language_is_read_anew_at_every_call()
    {
        // Each step adds a stronger source while the weaker ones stay in place: the culture, then
        // the variable, then the override. A value cached at the first read would fail at the
        // second.
        SystemInfo.UseCulture(CultureInfo.GetCultureInfo("ko-KR"));
        Environment.SetEnvironmentVariable(SystemInfo.LanguageVariable, null);
        Assert.Equal(SystemLanguage.Korean, SystemInfo.Language);
        Environment.SetEnvironmentVariable(SystemInfo.LanguageVariable, "en");
        Assert.Equal(SystemLanguage.English, SystemInfo.Language);
        SystemInfo.OverrideLanguage(SystemLanguage.Japanese);
        Assert.Equal(SystemLanguage.Japanese, SystemInfo.Language);
    }

    [Theory]
    [InlineData("1.0.3", "1.0.3")]
    [InlineData("1.2.0+3f1c2ab", "1.2.0")]
    [InlineData("2.0.0-beta.1", "2.0.0-beta.1")]
    public void The_version_text_is_the_informational_version_without_its_commit(string informational, string expected)
    {
        // The assembly version 9.9.9 is a decoy that shows up if VersionOf reads the wrong field.
        // Only the part from "+" on is cut; a "-beta.1" suffix stays.
        var name = new AssemblyName("VersionProbe" + Guid.NewGuid().ToString("N")) { Version = new Version(9, 9, 9) };
        var builder = AssemblyBuilder.DefineDynamicAssembly(name, AssemblyBuilderAccess.Run);
        builder.SetCustomAttribute(new CustomAttributeBuilder(
            typeof(AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!, [informational]));
        Assert.Equal(expected, SystemInfo.VersionOf(builder));
    }

    /// <summary>
    /// The version expected first is written out here, so it has to change together with the
    /// build's version.
    /// </summary>
    [Fact]
    public void Version_package_clock_and_quit()
    {
        // Every project of ours shares the build's version; under the test host the entry assembly is the host's.
        Assert.Equal("1.0.3", SystemInfo.VersionOf(typeof(SystemInfo).Assembly));
        Assert.Equal(SystemInfo.VersionOf(System.Reflection.Assembly.GetEntryAssembly()!), SystemInfo.AppVersion);
        // An assigned version takes the place of the one read from the entry assembly.
        SystemInfo.AppVersion = "2.1.0";
        Assert.Equal("2.1.0", SystemInfo.AppVersion);
        Assert.Equal(SystemInfo.DefaultPackageIdentifier, SystemInfo.PackageIdentifier);

        // Two minutes from 23:59 on the last day of the year cross into 2025, and Now has to
        // follow the installed clock, not the system's.
        var clock = new ManualWallClock(new DateTime(2024, 12, 31, 23, 59, 0));
        WallClock.Use(clock);
        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(new DateTime(2025, 1, 1, 0, 1, 0), SystemInfo.Now);

        // Quit only raises a flag; the process, here the test run, carries on.
        SystemInfo.Quit();
        Assert.True(Application.QuitRequested);
    }
}
