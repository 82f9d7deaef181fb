/*
 * Maps each table name to its array field in SpecData through reflection, so SpecDataManager can
 * merge and store downloaded tables without code per table. Find picks the entry, then GetRows and
 * SetRows work on whichever SpecData is passed in.
 */
using System.Reflection;

namespace StarlightDice.Data;

/// <summary>The nine versioned tables: their version-table name, their record type and their place in <see cref="SpecData"/>.</summary>
public sealed class SpecTable
{
    private readonly FieldInfo _field;

    private SpecTable(string name, string fieldName)
    {
        Name = name;
        // A field name that does not resolve fails while All is being built, before any table is
        // used.
        _field = typeof(SpecData).GetField(fieldName) ?? throw new InvalidOperationException(fieldName);
        RecordType = _field.FieldType.GetElementType()!;
    }

    /// <summary>The table's name in the version table, compared exactly.</summary>
    public string Name { get; }

    public Type RecordType { get; }

    public string FieldName => _field.Name;

    /// <summary>
    /// A name added here also needs a case in SpecDataManager.StartTableDownload, which throws for
    /// names it does not know.
    /// </summary>
    public static IReadOnlyList<SpecTable> All { get; } =
    [
        new("option", nameof(SpecData.specOption)),
        new("localize", nameof(SpecData.specLocalize)),
        new("hero", nameof(SpecData.specHero)),
        new("action", nameof(SpecData.specAction)),
        new("map", nameof(SpecData.specMap)),
        new("enemy", nameof(SpecData.specEnemy)),
        new("obstacle", nameof(SpecData.specObstacle)),
        new("chapter", nameof(SpecData.specChapter)),
        new("dialog", nameof(SpecData.specDialog)),
    ];

    public static SpecTable? Find(string? name) => All.FirstOrDefault(t => t.Name == name);

    public Array GetRows(SpecData data) => (Array)_field.GetValue(data)!;

    /// <summary>
    /// Stores the array itself, not a copy, and throws if its element type does not fit the field.
    /// </summary>
    public void SetRows(SpecData data, Array rows) => _field.SetValue(data, rows);
}
