/*
 * Two tweens that drive a position through a getter and setter: one along a smooth curve, the
 * other around a resting point. Both do their costly work in Startup, which reads the start value
 * and fills a table, while Apply turns eased progress into a position from that table. Startup
 * therefore has to run before Apply. At either end of progress both write a stored point directly,
 * so the result is exact and easing overshoot is cut off.
 */
using System.Numerics;

namespace StarlightDice.Engine;

/// <summary>
/// Moves along a Catmull-Rom curve from the start value through every point, at a constant speed: each segment
/// is measured with <see cref="Resolution"/> steps and progress is spread by length.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3[] _given;
    private Vector3[] _points = [];
    /// <summary>
    /// Running distance after each measuring step, starting at 0 and never falling, which the
    /// binary search in Apply relies on. Three segments at resolution 10 give 31 entries.
    /// </summary>
    private float[] _lengths = [];
    private float _total;

    internal PathTween(Func<Vector3> get, Action<Vector3> set, IReadOnlyList<Vector3> points, float duration, int resolution)
        : base(duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        ArgumentNullException.ThrowIfNull(points);
        // Copied, so changes the caller later makes to the list do not alter the path.
        _given = [.. points];
        Resolution = Math.Max(1, resolution);
    }

    /// <summary>Measuring steps per segment.</summary>
    public int Resolution { get; }

    /// <summary>The points the curve passes through, the start value first.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>The curve's length as measured.</summary>
    public float Length => _total;

    /// <summary>The point at <paramref name="u"/> (0–1) of a segment, the curve itself (not spread by length).</summary>
    public Vector3 PointOnSegment(int segment, float u)
    {
        // Blends p1 to p2, with neighbours p0 and p3 shaping the tangents: u = 0 gives p1 and u =
        // 1 gives p2. At the ends of the path the missing neighbour is mirrored; with p1 = 0 and
        // p2 = 1, p0 becomes -1.
        var p = _points;
        var last = p.Length - 1;
        var p1 = p[segment];
        var p2 = p[Math.Min(segment + 1, last)];
        var p0 = segment > 0 ? p[segment - 1] : p1 + (p1 - p2);
        var p3 = segment + 2 <= last ? p[segment + 2] : p2 + (p2 - p1);
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * ((2f * p1) + ((p2 - p0) * u) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2) + (((3f * p1) - p0 - (3f * p2) + p3) * u3));
    }

    private protected override void Startup()
    {
        var start = _get();
        var list = new List<Vector3>(_given.Length + 1) { start };
        foreach (var point in _given)
        {
            // The limit is on squared distance, so points within about 0.000001 units of the last
            // kept point are dropped.
            if (Vector3.DistanceSquared(point, list[^1]) > 1e-12f)
            {
                list.Add(point); // a first point equal to the start (or a repeat) adds no segment
            }
        }

        _points = [.. list];
        var segments = _points.Length - 1;
        _lengths = new float[(segments * Resolution) + 1];
        var k = 1;
        var previous = start;
        for (var s = 0; s < segments; s++)
        {
            for (var r = 1; r <= Resolution; r++)
            {
                var point = PointOnSegment(s, r / (float)Resolution);
                _lengths[k] = _lengths[k - 1] + Vector3.Distance(previous, point);
                previous = point;
                k++;
            }
        }

        _total = _lengths[^1];
    }

    private protected override void Apply(float eased)
    {
        // All given points coincided with the start, so there is no segment; the table has one
        // entry and the lookup below would fail.
        if (_points.Length == 1)
        {
            _set(_points[0]);
            return;
        }

        if (eased >= 1f)
        {
            _set(_points[^1]);
            return;
        }

        if (eased <= 0f)
        {
            _set(_points[0]);
            return;
        }

        var distance = eased * _total;
        // On a miss BinarySearch returns the complement of the next larger entry's index, so
        // ~index - 1 is the step that contains the distance. With lengths 0, 1, 3 and distance 2,
        // index becomes 1 and within 0.5; at resolution 2 that is segment 0, u = 0.75.
        var index = Array.BinarySearch(_lengths, distance);
        if (index < 0)
        {
            index = ~index - 1;
        }

        // Leaves room for index + 1 when rounding makes the distance equal the last entry.
        index = Math.Clamp(index, 0, _lengths.Length - 2);
        var span = _lengths[index + 1] - _lengths[index];
        var within = span > 0 ? (distance - _lengths[index]) / span : 0f;
        var segment = index / Resolution;
        var u = ((index % Resolution) + within) / Resolution;
        _set(PointOnSegment(segment, u));
    }
}

/// <summary>Shakes a position around its start and comes back to it exactly; see <see cref="Tweens.Shake"/>.</summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly bool _ignoreZ;
    private Vector3 _start;
    private Vector3[] _offsets = [];

    internal ShakeTween(Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato, float randomness,
        bool fadeOut, bool ignoreZ)
        : base(duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        // Largest deviation in degrees from a straight reversal: 0 swings back and forth on one
        // line, 180 allows any direction.
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _ignoreZ = ignoreZ;
        Ease = Ease.Linear;
    }

    public Vector3 StartValue => _start;

    /// <summary>The offsets visited, from the start (zero) to the end (zero).</summary>
    public IReadOnlyList<Vector3> Offsets => _offsets;

    private protected override void Startup()
    {
        _start = _get();
        // At least two moves, so one non-zero offset fits between the zero ends.
        var moves = Math.Max(2, (int)(_vibrato * Duration));
        _offsets = new Vector3[moves + 1];
        var angle = VisualRandom.Range(0f, 360f);
        // Skips the first and last entries, which stay zero so the shake leaves from and returns
        // to the start.
        for (var i = 1; i < moves; i++)
        {
            if (i > 1)
            {
                angle = angle - 180f + VisualRandom.Range(-_randomness, _randomness);
            }

            // Fades in equal steps: with 5 moves the sizes are 0.8, 0.6, 0.4 and 0.2.
            var size = _fadeOut ? (moves - i) / (float)moves : 1f;
            var radians = angle * MathF.PI / 180f;
            var direction = new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f);
            if (!_ignoreZ)
            {
                // Normalising after adding depth keeps the direction at length 1, so strength and
                // size alone set the reach.
                direction.Z = VisualRandom.Range(-1f, 1f);
                direction = Vector3.Normalize(direction);
            }

            _offsets[i] = direction * _strength * size;
        }
    }

    private protected override void Apply(float eased)
    {
        if (eased >= 1f || eased <= 0f)
        {
            _set(_start);
            return;
        }

        // Progress becomes a place in the offset table: 0.5 with 5 moves gives 2.5, halfway
        // between offsets 2 and 3. The Min keeps i + 1 inside the array if rounding reaches the
        // end.
        var f = eased * (_offsets.Length - 1);
        var i = Math.Min((int)f, _offsets.Length - 2);
        _set(_start + Vector3.Lerp(_offsets[i], _offsets[i + 1], f - i));
    }
}
