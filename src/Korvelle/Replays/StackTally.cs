namespace Korvelle.Replays;

/// <summary>The tower's cubes over a run: the most it held and how many it lost, fed once a frame.</summary>
public struct StackTally
{
    int _last;

    public int peak { get; private set; }
    public int lost { get; private set; }

    public void Observe(int cubes)
    {
        if (cubes < _last) lost += _last - cubes;
        _last = cubes;
        peak = Math.Max(peak, cubes);
    }
}
