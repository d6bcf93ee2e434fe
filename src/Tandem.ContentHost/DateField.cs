/*
 * Keeps the last formatted date together with its Unix second, and formats again only when the
 * clock shows another second.
 */
namespace Tandem.ContentHost;

/// <summary>The Date field's value, formatted once a second rather than once a request.</summary>
internal sealed class DateField
{
    private readonly TimeProvider _time;
    /// <summary>
    /// Second -1 makes the first read format.
    /// </summary>
    private Stamp _current = new(-1, "");

    public DateField(TimeProvider time)
    {
        _time = time;
    }

    public string Now
    {
        get
        {
            var now = _time.GetUtcNow();
            var second = now.ToUnixTimeSeconds();
            var current = Volatile.Read(ref _current);
            if (current.Second != second)
            {
                current = new Stamp(second, now.ToString("R"));
                // Second and text are published as one reference, so concurrent readers never see
                // a mismatched pair.
                Volatile.Write(ref _current, current);
            }
            return current.Text;
        }
    }

    private sealed record Stamp(long Second, string Text);
}
