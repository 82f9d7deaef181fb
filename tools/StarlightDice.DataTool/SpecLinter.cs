using StarlightDice.Data;

namespace StarlightDice.DataTool;

/// <summary>
/// The game's own table rules as lint lines: each names its sheet, row and column, so whoever edits the sheets can
/// go straight to the cell. The game refuses a downloaded set on the same rules.
/// </summary>
public static class SpecLinter
{
    public static List<string> Lint(SpecData data) => [.. SpecValidation.Validate(data).Select(p => p.ToString())];
}
