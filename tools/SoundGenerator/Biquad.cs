/*
 * Filters a signal one sample at a time. The factories share Make, which turns a frequency and q
 * into coefficients for Synth.Rate, and Process applies them using the last two inputs and
 * outputs. That history lives in the struct, so samples must arrive in order, and a copy continues
 * with its own history.
 */
namespace SoundGenerator;

/// <summary>A second-order filter (the usual cookbook low-, high- and band-pass forms).</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(double frequency, double q) => Make(frequency, q, 0);
    public static Biquad HighPass(double frequency, double q) => Make(frequency, q, 1);
    public static Biquad BandPass(double frequency, double q) => Make(frequency, q, 2);

    private static Biquad Make(double frequency, double q, int kind)
    {
        // Radians per sample: at a quarter of the rate, cos is about 0 and the low-pass b values
        // before division are 0.5, 1, 0.5.
        double w = 2 * Math.PI * frequency / Synth.Rate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        double b0, b1, b2;
        switch (kind)
        {
            case 0:
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = (1 - cos) / 2;
                break;
            case 1:
                b0 = (1 + cos) / 2;
                b1 = -(1 + cos);
                b2 = (1 + cos) / 2;
                break;
            default:
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
        }

        return new Biquad
        {
            _b0 = (float)(b0 / a0),
            _b1 = (float)(b1 / a0),
            _b2 = (float)(b2 / a0),
            _a1 = (float)(-2 * cos / a0),
            _a2 = (float)((1 - alpha) / a0),
        };
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older values shift first, or they would be overwritten.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
