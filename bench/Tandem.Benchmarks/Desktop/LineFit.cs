/*
 * Fits a line to paired samples in one pass for the means, one for the slope and one for the
 * deviations. Both lists need equal length and at least two different times, or the slope's
 * division has a zero divisor.
 */
namespace Tandem.Benchmarks.Desktop;

/// <summary>How far a series of (time, value) samples strays from its least-squares straight line.</summary>
public readonly record struct LineFit(double Slope, double Intercept, double RmsDeviation, double MaxDeviation,
    double StepJitter, int BackwardSteps)
{
    public static LineFit Of(IReadOnlyList<double> t, IReadOnlyList<double> v)
    {
        var n = t.Count;
        double meanT = 0, meanV = 0;
        for (var i = 0; i < n; i++)
        {
            meanT += t[i];
            meanV += v[i];
        }
        meanT /= n;
        meanV /= n;
        double stt = 0, stv = 0;
        for (var i = 0; i < n; i++)
        {
            stt += (t[i] - meanT) * (t[i] - meanT);
            stv += (t[i] - meanT) * (v[i] - meanV);
        }
        var slope = stv / stt;
        var intercept = meanV - slope * meanT;
        double squares = 0, max = 0, steps = 0;
        var backward = 0;
        for (var i = 0; i < n; i++)
        {
            var d = v[i] - (intercept + slope * t[i]);
            squares += d * d;
            max = Math.Max(max, Math.Abs(d));
            if (i == 0)
            {
                continue;
            }
            // how unevenly it advances from one frame to the next
            var step = v[i] - v[i - 1] - slope * (t[i] - t[i - 1]);
            steps += step * step;
            if (v[i] < v[i - 1])
            {
                backward++;
            }
        }
        return new LineFit(slope, intercept, Math.Sqrt(squares / n), max, Math.Sqrt(steps / Math.Max(1, n - 1)), backward);
    }
}
