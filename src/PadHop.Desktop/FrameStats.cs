namespace PadHop.Desktop;

/// <summary>Frame-time samples and their percentiles, for --profile. Storage grows only while
/// recording, in chunks, so steady frames do not allocate.</summary>
public sealed class FrameStats
{
    private double[] _samples = new double[4096];
    private int _count;

    public int Count => _count;

    public void Add(double milliseconds)
    {
        if (_count == _samples.Length) Array.Resize(ref _samples, _samples.Length * 2);
        _samples[_count++] = milliseconds;
    }

    /// <summary>The <paramref name="percent"/>th percentile (nearest rank) of the samples after the
    /// first <paramref name="skip"/> (warm-up); NaN when there are none.</summary>
    public double Percentile(double percent, int skip = 0)
    {
        int n = _count - Math.Min(skip, _count);
        if (n <= 0) return double.NaN;
        var sorted = new double[n];
        Array.Copy(_samples, _count - n, sorted, 0, n);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * n);
        return sorted[Math.Clamp(rank - 1, 0, n - 1)];
    }
}
