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
        var scanner = new Scanner(text, separator);
        var strings = new ShortStrings();
        while (scanner.NextRow())
        {
            var row = new string[scanner.CellCount];
            for (var c = 0; c < row.Length; c++)
            {
                row[c] = strings.Get(scanner.Cell(c));
            }

            result.Add(row);
        }

        return result;
    }

    public static T[] Deserialize<T>(string text) => (T[])CreateArray(typeof(T), text);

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

    /// <summary>
    /// The same records as <see cref="CreateArray(Type, List{string[]})"/> of the parsed text, read straight from the
    /// text: a number is parsed from its cell where it stands, and only text fields become strings.
    /// </summary>
    public static Array CreateArray(Type type, string text)
    {
        var scanner = new Scanner(text, ',');
        if (!scanner.NextRow())
        {
            throw new SpecReadException($"{type.Name}: the sheet is empty, not even a header row");
        }

        var header = new string[scanner.CellCount];
        for (var c = 0; c < header.Length; c++)
        {
            header[c] = scanner.Cell(c).ToString();
        }

        var table = BuildColumnMap(type, header);
        var fields = RecordFields.Of(type);
        var columns = new int[fields.Fields.Count];
        for (var f = 0; f < columns.Length; f++)
        {
            columns[f] = table.TryGetValue(fields.Fields[f].Name, out var index) ? index : -1;
        }

        var records = new List<object>();
        var strings = new ShortStrings();
        for (var r = 1; scanner.NextRow(); r++)
        {
            var record = fields.Create();
            try
            {
                for (var f = 0; f < columns.Length; f++)
                {
                    if (columns[f] >= 0 && columns[f] < scanner.CellCount)
                    {
                        SetValue(record, fields.Fields[f], scanner.Cell(columns[f]), ref strings);
                    }
                }
            }
            catch (SpecReadException e)
            {
                throw new SpecReadException($"row {r + 1}: {e.Message}", e.InnerException);
            }

            records.Add(record);
        }

        var result = Array.CreateInstance(type, records.Count);
        for (var r = 0; r < records.Count; r++)
        {
            result.SetValue(records[r], r);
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

    /// <summary>Sets one field from a cell where it stands in the text; the same values and errors as from its string.</summary>
    private static void SetValue(object v, FieldInfo fieldinfo, ReadOnlySpan<char> value, ref ShortStrings strings)
    {
        if (value.IsEmpty)
        {
            return;
        }

        try
        {
            var kind = fieldinfo.FieldType;
            object converted;
            if (kind == typeof(string))
            {
                converted = strings.Get(value);
            }
            else if (kind.IsArray || kind.IsEnum || (value.Contains('.') && (kind == typeof(int) || kind == typeof(long) || kind == typeof(short))))
            {
                // Lists, names and rounded numbers are rare: they go the string way.
                converted = Convert(kind, value.ToString());
            }
            else
            {
                converted = ConvertScalar(kind, value);
            }

            fieldinfo.SetValue(v, converted);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or NotSupportedException)
        {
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

    private static object ConvertScalar(Type kind, string value) => ConvertScalar(kind, value.AsSpan());

    private static object ConvertScalar(Type kind, ReadOnlySpan<char> value)
    {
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
            return bool.Parse(value);
        }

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

    /// <summary>
    /// Reads the text row by row; a row's cells are spans of the text where they stand, or of a row buffer for cells
    /// with escapes or quotes in the middle. The grammar: cells split by the separator; a quote opens a quoted part
    /// (what the cell already holds stays, the quote is dropped), inside which "" and \" stand for a quote, \n for a
    /// line break, and the closing quote ends the cell (and takes a separator right after it); a line break ends the
    /// row (its last cell only if not empty); a row with no cells is no row; an unclosed quote runs to the end.
    /// </summary>
    private ref struct Scanner(string text, char separator)
    {
        private readonly ReadOnlySpan<char> _text = text;
        private readonly SearchValues<char> _specials = separator == ',' ? CommaSpecials : SearchValues.Create([separator, '\r', '\n', '"']);
        private int _i;
        private bool _inQuotes;

        // Cells of the current row: start and length, in the text (start ≥ 0) or in the buffer (start = ~index).
        private (int Start, int Length)[] _cells = new (int, int)[16];
        private char[] _buffer = new char[256];
        private int _buffered;

        // The cell being read: a span of the text (start ≥ 0), or the buffer from _pendingAt on.
        private int _pendingStart;
        private int _pendingLength;
        private bool _pendingInBuffer;
        private int _pendingAt;

        public int CellCount { get; private set; }

        public readonly ReadOnlySpan<char> Cell(int c)
        {
            var (start, length) = _cells[c];
            return start >= 0 ? _text.Slice(start, length) : _buffer.AsSpan(~start, length);
        }

        /// <summary>Reads the next row with at least one cell; false at the end of the text.</summary>
        public bool NextRow()
        {
            CellCount = 0;
            _buffered = 0;
            ClearPending();
            var span = _text;
            var n = span.Length;
            while (_i < n)
            {
                var i = _i;
                if (_inQuotes)
                {
                    var k = span[i..].IndexOfAny(QuotedSpecials);
                    if (k < 0)
                    {
                        AppendSlice(i, n - i);
                        _i = n;
                        break;
                    }

                    AppendSlice(i, k);
                    i += k;
                    var c = span[i];
                    var hasNext = i + 1 < n;
                    var next = hasNext ? span[i + 1] : '\0';
                    if (hasNext && next == '"')
                    {
                        // "" and \" both stand for one quote.
                        AppendChar('"');
                        _i = i + 2;
                    }
                    else if (c == '\\' && hasNext && next == 'n')
                    {
                        AppendChar('\n');
                        _i = i + 2;
                    }
                    else if (c == '"')
                    {
                        TakeCell();
                        _inQuotes = false;
                        _i = i + (hasNext && next == separator ? 2 : 1);
                    }
                    else
                    {
                        AppendChar(c);
                        _i = i + 1;
                    }
                }
                else
                {
                    var k = span[i..].IndexOfAny(_specials);
                    if (k < 0)
                    {
                        AppendSlice(i, n - i);
                        _i = n;
                        break;
                    }

                    AppendSlice(i, k);
                    i += k;
                    var c = span[i];
                    _i = i + 1;
                    if (c is '\r' or '\n')
                    {
                        if (_pendingLength > 0)
                        {
                            TakeCell();
                        }

                        if (CellCount > 0)
                        {
                            return true;
                        }
                    }
                    else if (c == separator)
                    {
                        TakeCell();
                    }
                    else
                    {
                        // An opening quote: the quote is dropped, what the cell already holds stays.
                        _inQuotes = true;
                    }
                }
            }

            if (_pendingLength > 0)
            {
                TakeCell();
            }

            return CellCount > 0;
        }

        private void ClearPending()
        {
            _pendingStart = 0;
            _pendingLength = 0;
            _pendingInBuffer = false;
        }

        private void AppendSlice(int start, int length)
        {
            if (length == 0)
            {
                return;
            }

            if (_pendingLength == 0 && !_pendingInBuffer)
            {
                _pendingStart = start;
                _pendingLength = length;
                return;
            }

            if (!_pendingInBuffer && _pendingStart + _pendingLength == start)
            {
                _pendingLength += length;
                return;
            }

            ToBuffer();
            Buffer(_text.Slice(start, length));
        }

        private void AppendChar(char c)
        {
            ToBuffer();
            Buffer([c]);
        }

        /// <summary>Moves the cell being read into the buffer, so pieces from elsewhere can follow it.</summary>
        private void ToBuffer()
        {
            if (_pendingInBuffer)
            {
                return;
            }

            _pendingAt = _buffered;
            _pendingInBuffer = true;
            var held = _pendingLength;
            _pendingLength = 0;
            Buffer(_text.Slice(_pendingStart, held));
        }

        private void Buffer(scoped ReadOnlySpan<char> chars)
        {
            if (_buffered + chars.Length > _buffer.Length)
            {
                Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _buffered + chars.Length));
            }

            chars.CopyTo(_buffer.AsSpan(_buffered));
            _buffered += chars.Length;
            _pendingLength += chars.Length;
        }

        private void TakeCell()
        {
            if (CellCount == _cells.Length)
            {
                Array.Resize(ref _cells, _cells.Length * 2);
            }

            _cells[CellCount++] = _pendingInBuffer ? (~_pendingAt, _pendingLength) : (_pendingStart, _pendingLength);
            ClearPending();
        }
    }

    /// <summary>
    /// Strings of short cells (up to 32 characters), kept by their text: a sheet repeats its small numbers, flags, names
    /// and lists on every row, and each repeat takes the string already made instead of a new one.
    /// </summary>
    private struct ShortStrings()
    {
        private const int MaxLength = 32;
        private readonly string?[] _slots = new string?[2048];

        public readonly string Get(ReadOnlySpan<char> text)
        {
            if (text.IsEmpty)
            {
                return string.Empty;
            }

            if (text.Length > MaxLength)
            {
                return new string(text);
            }

            var hash = (uint)text.Length;
            foreach (var c in text)
            {
                hash = (hash * 31) + c;
            }

            ref var slot = ref _slots[hash & 2047];
            if (slot is not null && text.SequenceEqual(slot))
            {
                return slot;
            }

            return slot = new string(text);
        }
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
