namespace SoundGenerator;

/// <summary>
/// A small room: four damped combs into two all-passes. For a looping track the loop is fed through twice
/// and the second pass kept, so the tail at the end of the loop is the tail heard at its start.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassLengths = [556, 441];

    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly float[] _combLow;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly float _feedback;
    private readonly float _damping;

    public Reverb(float roomSize, float damping)
    {
        _feedback = roomSize;
        _damping = damping;
        _combs = Array.ConvertAll(CombLengths, n => new float[n]);
        _combPos = new int[CombLengths.Length];
        _combLow = new float[CombLengths.Length];
        _allPasses = Array.ConvertAll(AllPassLengths, n => new float[n]);
        _allPassPos = new int[AllPassLengths.Length];
    }

    public float Process(float input)
    {
        float sum = 0;
        for (int c = 0; c < _combs.Length; c++)
        {
            float[] line = _combs[c];
            float delayed = line[_combPos[c]];
            _combLow[c] = delayed * (1 - _damping) + _combLow[c] * _damping;
            line[_combPos[c]] = input + _combLow[c] * _feedback;
            _combPos[c] = (_combPos[c] + 1) % line.Length;
            sum += delayed;
        }

        float output = sum * 0.25f;
        for (int a = 0; a < _allPasses.Length; a++)
        {
            float[] line = _allPasses[a];
            float delayed = line[_allPassPos[a]];
            line[_allPassPos[a]] = output + delayed * 0.5f;
            output = delayed - output * 0.5f;
            _allPassPos[a] = (_allPassPos[a] + 1) % line.Length;
        }

        return output;
    }

    /// <summary>Adds the reverb of <paramref name="send"/> into <paramref name="target"/> at <paramref name="wet"/>.</summary>
    public static void Apply(Track send, Track target, float roomSize, float damping, float wet)
    {
        var reverb = new Reverb(roomSize, damping);
        int n = send.Length;
        if (send.Loops)
        {
            for (int i = 0; i < n; i++)
            {
                reverb.Process(send.Samples[i]);
            }
        }

        for (int i = 0; i < n; i++)
        {
            target.Samples[i] += reverb.Process(send.Samples[i]) * wet;
        }
    }
}
