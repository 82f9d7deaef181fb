/*
 * Turns CSV text into rows of cells, and rows into typed records by reflection. ParseCSV does the
 * splitting; CreateArray then maps header names to columns and builds one record per row, while
 * CreateIdValue builds a single record from name and value columns. Both take their fields from
 * RecordFields and write each cell through SetValue, which leaves defaults for empty cells and
 * reports unreadable ones as SpecReadException. The only static state is two fixed character sets,
 * so calls do not affect one another.
 */
using System.Buffers;
using System.Globalization;
using System.Reflection;

namespace StarlightDice.Data;

/// <summary>A sheet that cannot be read as a table: the whole read fails, nothing is half-filled.</summary>
public sealed class SpecReadException : Exception
{
    public SpecReadException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

/// <summary>
/// Reads the CSV text of a published sheet into records, filling fields by the header's column names.
/// The grammar is the sheet exporter's, with two extras the tables use: \" and \n inside quoted cells.
/// </summary>
public static class CSVSerializer
{
    private static readonly SearchValues<char> CommaSpecials = SearchValues.Create(",\r\n\"");
    /// <summary>
    /// Separators and line breaks are absent here, which is what makes them plain text inside
    /// quotes.
    /// </summary>
    private static readonly SearchValues<char> QuotedSpecials = SearchValues.Create("\\\"");

    /// <summary>Splits CSV text into rows of cell texts. Empty lines add no row; trailing empty cells of a line are dropped.</summary>
    public static List<string[]> ParseCSV(string text, char separator)
    {
        var result = new List<string[]>();
        var row = new List<string>();
        var buffer = new CellBuffer(64);
        // Only the comma has a ready-made set; another separator builds its own on each call.
        var specials = separator == ',' ? CommaSpecials : SearchValues.Create([separator, '\r', '\n', '"']);
        var span = text.AsSpan();
        var n = span.Length;
        var i = 0;
        var inQuotes = false;

        while (i < n)
        {
            if (inQuotes)
            {
                var k = span[i..].IndexOfAny(QuotedSpecials);
                if (k < 0)
                {
                    // The quote is never closed: the rest of the text belongs to this cell, which
                    // is added after the loop.
                    buffer.Append(span[i..]);
                    break;
                }

                buffer.Append(span.Slice(i, k));
                i += k;
                var c = span[i];
                var next = i + 1 < n ? span[i + 1] : '\0';
                // Tells the end of the text apart from a real '\0' character, which next alone
                // could not.
                var hasNext = i + 1 < n;
                // The search stopped on a backslash or a quote, so checking only the next
                // character covers both escapes. This must come before the closing-quote case, or
                // the first quote of a doubled pair would end the cell.
                if (hasNext && next == '"')
                {
                    // "" and \" both stand for one quote.
                    buffer.Append('"');
                    i += 2;
                }
                else if (c == '\\' && hasNext && next == 'n')
                {
                    buffer.Append('\n');
                    i += 2;
                }
                else if (c == '"')
                {
                    row.Add(buffer.TakeString());
                    inQuotes = false;
                    // A separator right after the closing quote is skipped too, because the cell
                    // is already added; left in place, it would add an empty one. So "a",b gives
                    // two cells, not three.
                    i += hasNext && next == separator ? 2 : 1;
                }
                else
                {
                    // A backslash before any other character, or at the very end, is kept as it
                    // stands.
                    buffer.Append(c);
                    i++;
                }
            }
            else
            {
                var k = span[i..].IndexOfAny(specials);
                if (k < 0)
                {
                    buffer.Append(span[i..]);
                    break;
                }

                buffer.Append(span.Slice(i, k));
                i += k;
                var c = span[i];
                if (c is '\r' or '\n')
                {
                    // The last cell of a line is added only when it holds text: a,b, gives two
                    // cells, and a,, gives a and one empty cell. Rows can therefore be shorter
                    // than the header.
                    if (buffer.Length > 0)
                    {
                        row.Add(buffer.TakeString());
                    }

                    // In a \r\n pair the \r closes the row and the \n finds it empty, so no extra
                    // row appears.
                    if (row.Count > 0)
                    {
                        result.Add(row.ToArray());
                        row.Clear();
                    }
                }
                else if (c == separator)
                {
                    // Added even when empty, so the cells after it keep their column numbers.
                    row.Add(buffer.TakeString());
                }
                else
                {
                    // An opening quote: the quote is dropped, what the cell already holds stays.
                    inQuotes = true;
                }

                i++;
            }
        }

        // The last line may end without a line break, so its cell and row are still pending here.
        if (buffer.Length > 0)
        {
            row.Add(buffer.TakeString());
        }

        if (row.Count > 0)
        {
            result.Add(row.ToArray());
        }

        return result;
    }

    public static T[] Deserialize<T>(string text) => Deserialize<T>(ParseCSV(text, ','));

    /// <summary>
    /// The cast holds because CreateArray makes the array with T as its element type.
    /// </summary>
    public static T[] Deserialize<T>(List<string[]> rows) => (T[])CreateArray(typeof(T), rows);

    public static T DeserializeIdValue<T>(string text, int id_col, int value_col) =>
        DeserializeIdValue<T>(ParseCSV(text, ','), id_col, value_col);

    public static T DeserializeIdValue<T>(List<string[]> rows, int id_col, int value_col) =>
        (T)CreateIdValue(typeof(T), rows, id_col, value_col);

    /// <summary>The first row is the header; every following row becomes one record.</summary>
    public static Array CreateArray(Type type, List<string[]> rows)
    {
        if (rows.Count == 0)
        {
            throw new SpecReadException($"{type.Name}: the sheet is empty, not even a header row");
        }

        // A header alone gives an empty array; the check above keeps this length from being -1.
        var result = Array.CreateInstance(type, rows.Count - 1);
        var table = BuildColumnMap(type, rows[0]);
        for (var r = 1; r < rows.Count; r++)
        {
            try
            {
                result.SetValue(Create(rows[r], table, type), r - 1);
            }
            catch (SpecReadException e)
            {
                // Counts from 1 with the header included, so the first record is row 2. Blank
                // lines were dropped in parsing and are not counted.
                throw new SpecReadException($"row {r + 1}: {e.Message}", e.InnerException);
            }
        }

        return result;
    }

    /// <summary>Header text → column, plus each header's normalised form (lower-case letters and digits only).</summary>
    private static Dictionary<string, int> BuildColumnMap(Type type, string[] header)
    {
        var table = new Dictionary<string, int>(header.Length * 2, StringComparer.Ordinal);
        for (var c = 0; c < header.Length; c++)
        {
            var h = header[c];
            // Also fails when the text equals an earlier column's normalised form: Hp followed by
            // hp is refused. Two empty header cells clash as well.
            if (!table.TryAdd(h, c))
            {
                throw new SpecReadException($"{type.Name}: the header names column \"{h}\" twice");
            }

            // A failed add is ignored on purpose: the form often equals the header itself, and
            // otherwise the earlier column keeps it.
            table.TryAdd(NormalizeHeader(h), c);
        }

        return table;
    }

    internal static string NormalizeHeader(string header)
    {
        // The result is never longer than the header, so this size is enough; long headers go to
        // the heap to spare the stack. "Hero_ID 2" becomes "heroid2".
        Span<char> chars = header.Length <= 128 ? stackalloc char[header.Length] : new char[header.Length];
        var count = 0;
        foreach (var ch in header)
        {
            if (ch is >= 'A' and <= 'Z')
            {
                chars[count++] = (char)(ch + ('a' - 'A'));
            }
            else if (ch is >= 'a' and <= 'z' or >= '0' and <= '9')
            {
                chars[count++] = ch;
            }
        }

        return new string(chars[..count]);
    }

    public static object Create(string[] cols, Dictionary<string, int> table, Type type)
    {
        var fields = RecordFields.Of(type);
        var record = fields.Create();
        foreach (var field in fields.Fields)
        {
            // The field's name is looked up as written, so a header "Hero Id" fills a field heroid
            // but not hero_id. Columns without a field are ignored, and a missing column or a
            // short row leaves the default.
            if (table.TryGetValue(field.Name, out var index) && index < cols.Length)
            {
                SetValue(record, field, cols[index]);
            }
        }

        return record;
    }

    /// <summary>Sets one field from a cell. An empty cell leaves the field at its default.</summary>
    public static void SetValue(object v, FieldInfo fieldinfo, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        try
        {
            fieldinfo.SetValue(v, Convert(fieldinfo.FieldType, value));
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or NotSupportedException)
        {
            // Adds the field and the cell's text to the error; CreateArray then puts the row
            // number in front.
            throw new SpecReadException($"{fieldinfo.DeclaringType?.Name}.{fieldinfo.Name}: cannot read \"{value}\" ({e.Message})", e);
        }
    }

    private static object Convert(Type kind, string value)
    {
        if (kind.IsArray)
        {
            var elementKind = kind.GetElementType()!;
            // The comma splits lists whatever separator the sheet uses, so in a comma-separated
            // sheet such a cell must be quoted. Pieces are not trimmed, and an empty piece fails
            // for numbers but stays an empty string for text.
            var pieces = value.Split(',');
            var array = Array.CreateInstance(elementKind, pieces.Length);
            for (var p = 0; p < pieces.Length; p++)
            {
                array.SetValue(elementKind == typeof(string) ? pieces[p] : ConvertScalar(elementKind, pieces[p]), p);
            }

            return array;
        }

        if (kind.IsEnum)
        {
            return Enum.Parse(kind, value, ignoreCase: false);
        }

        // Needed because integer parsing refuses a decimal point. Array elements do not pass here,
        // so 1.5 in an int list is an error.
        if (value.Contains('.') && (kind == typeof(int) || kind == typeof(long) || kind == typeof(short)))
        {
            // A whole number written with a fraction is rounded, ties to even (2.5 → 2, 3.5 → 4).
            var rounded = Math.Round((double)float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture), MidpointRounding.ToEven);
            if (kind == typeof(int))
            {
                // Out-of-range values throw OverflowException, which SetValue reports, instead of
                // wrapping round.
                return checked((int)rounded);
            }

            // The cast to object keeps the short boxed as a short; without it both branches would
            // become long, and a short field would refuse the value.
            return kind == typeof(long) ? checked((long)rounded) : (object)checked((short)rounded);
        }

        return kind == typeof(string) ? value : ConvertScalar(kind, value);
    }

    private static object ConvertScalar(Type kind, string value)
    {
        // The invariant culture makes a decimal point read the same on every machine.
        var inv = CultureInfo.InvariantCulture;
        if (kind == typeof(int))
        {
            return int.Parse(value, NumberStyles.Integer, inv);
        }

        if (kind == typeof(long))
        {
            return long.Parse(value, NumberStyles.Integer, inv);
        }

        if (kind == typeof(short))
        {
            return short.Parse(value, NumberStyles.Integer, inv);
        }

        if (kind == typeof(float))
        {
            return float.Parse(value, NumberStyles.Float, inv);
        }

        if (kind == typeof(bool))
        {
            // Takes true or false in any letter case; 1 and 0 are errors.
            return bool.Parse(value);
        }

        // Reached only for array elements, since Convert handles a single enum itself.
        if (kind.IsEnum)
        {
            return Enum.Parse(kind, value, ignoreCase: false);
        }

        throw new NotSupportedException($"fields of kind {kind.Name} are not read from sheets");
    }

    /// <summary>Key/value form: one record whose field names stand down column <paramref name="id_col"/>.</summary>
    public static object CreateIdValue(Type type, List<string[]> rows, int id_col, int val_col)
    {
        var fields = RecordFields.Of(type);
        var record = fields.Create();
        var rowByName = new Dictionary<string, int>(StringComparer.Ordinal);
        // Row 0 is skipped as a header. With no rows at all the record keeps its defaults, whereas
        // CreateArray throws.
        for (var r = 1; r < rows.Count; r++)
        {
            if (id_col >= rows[r].Length)
            {
                throw new SpecReadException($"{type.Name}: row {r + 1} has no column {id_col}");
            }

            var id = rows[r][id_col];
            if (id.Length == 0)
            {
                continue;
            }

            // Trailing spaces do not count, so "hp " and "hp" are the same name and together raise
            // the error below.
            id = id.TrimEnd(' ');
            if (!rowByName.TryAdd(id, r))
            {
                throw new SpecReadException($"{type.Name}: \"{id}\" is listed twice");
            }
        }

        foreach (var field in fields.Fields)
        {
            // Names must match exactly, with no normalised form here. Ids without a field are
            // ignored, and a row too short for val_col leaves the default.
            if (rowByName.TryGetValue(field.Name, out var r) && rows[r].Length > val_col)
            {
                SetValue(record, field, rows[r][val_col]);
            }
        }

        return record;
    }

    /// <summary>A growable char buffer for one cell; taking the string empties it.</summary>
    private struct CellBuffer(int capacity)
    {
        /// <summary>
        /// The capacity must be above zero, since growth by doubling cannot start from 0. Use the
        /// struct through one variable: a copy would keep its own length.
        /// </summary>
        private char[] _chars = new char[capacity];
        private int _length;

        public readonly int Length => _length;

        public void Append(char c)
        {
            if (_length == _chars.Length)
            {
                Array.Resize(ref _chars, _chars.Length * 2);
            }

            _chars[_length++] = c;
        }

        public void Append(ReadOnlySpan<char> chars)
        {
            if (chars.IsEmpty)
            {
                return;
            }

            if (_length + chars.Length > _chars.Length)
            {
                // Doubling may not be enough for a long run: with 10 of 64 characters used, adding
                // 200 needs 210, not 128.
                Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + chars.Length));
            }

            chars.CopyTo(_chars.AsSpan(_length));
            _length += chars.Length;
        }

        public string TakeString()
        {
            if (_length == 0)
            {
                return string.Empty;
            }

            var s = new string(_chars, 0, _length);
            // Only the length is reset; the array is reused for the next cell, and characters
            // beyond the length are leftovers.
            _length = 0;
            return s;
        }
    }
}
