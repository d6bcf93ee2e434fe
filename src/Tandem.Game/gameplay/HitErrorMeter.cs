using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Game.Common;

namespace Tandem.Game.Gameplay;

/// <summary>
/// A bar that shows the latest hits as ticks by their timing: early to the left of the centre line, late
/// to the right, in the side's colour, older ticks fainter. The perfect band is lit, the bar spans the
/// hit window.
/// </summary>
public class HitErrorMeter : UiElement
{
    /// <summary>Offset, in seconds, at either end of the bar.</summary>
    public float Range = 0.12f;

    /// <summary>Offset, in seconds, either side of the centre within which hits are perfect.</summary>
    public float PerfectBand = 0.04f;

    public Color BarColor = Color.FromBytes(28, 34, 54);
    public Color BandColor = Color.FromBytes(46, 58, 90);
    public Color CentreColor = Color.FromBytes(236, 240, 248);

    private readonly float[] _offsets = new float[HitTiming.RecentCount];
    private readonly Polarity[] _sides = new Polarity[HitTiming.RecentCount];
    private int _count;
    private int _next;

    /// <summary>Ticks on the bar now.</summary>
    public int TickCount => _count;

    /// <summary>Adds the tick of a hit <paramref name="offset"/> seconds from its note's arrival.</summary>
    public void AddHit(float offset, Polarity side)
    {
        _offsets[_next] = offset;
        _sides[_next] = side;
        _next = (_next + 1) % _offsets.Length;
        _count = Math.Min(_count + 1, _offsets.Length);
    }

    /// <summary>Takes every tick off.</summary>
    public void Clear()
    {
        _count = 0;
        _next = 0;
    }

    /// <summary>Where on the bar, 0 (left end) to 1 (right end), a hit of <paramref name="offset"/> seconds lies.</summary>
    public float Position(float offset) => Math.Clamp(0.5f + offset / (2f * Range), 0f, 1f);

    /// <inheritdoc />
    protected override void DrawSelf(RenderContext context, RectangleF rect, float scale)
    {
        var r = context.Renderer;
        var barHeight = rect.Height * 0.36f;
        var mid = rect.Y + rect.Height / 2f;
        r.DrawRect(new RectangleF(rect.X, mid - barHeight / 2f, rect.Width, barHeight), BarColor, 1f);
        var band = rect.Width * Math.Min(1f, PerfectBand / Range);
        r.DrawRect(new RectangleF(rect.X + (rect.Width - band) / 2f, mid - barHeight / 2f, band, barHeight), BandColor, 1f);

        // the oldest first, so the latest lies on top
        var tickWidth = Math.Max(2f, 3f * scale);
        for (var age = _count - 1; age >= 0; age--)
        {
            var i = (_next - 1 - age + _offsets.Length) % _offsets.Length;
            var x = rect.X + rect.Width * Position(_offsets[i]);
            var alpha = age == 0 ? 1f : 0.85f - 0.6f * age / _offsets.Length;
            var height = age == 0 ? rect.Height : rect.Height * 0.72f;
            r.DrawRect(new RectangleF(x - tickWidth / 2f, mid - height / 2f, tickWidth, height),
                Constants.Of(_sides[i]).WithAlpha(alpha), 1f);
        }
        var centre = Math.Max(1.5f, 2f * scale);
        r.DrawRect(new RectangleF(rect.X + rect.Width / 2f - centre / 2f, rect.Y, centre, rect.Height), CentreColor, 0f);
    }
}
