namespace SlotBingo.Art.Sound;

/// <summary>
/// A small offline synthesiser: sine and FM voices with envelopes, bells from inharmonic partials, filtered
/// noise, mixed into a float buffer and finished as 16-bit PCM with short fades and a fixed peak level.
/// </summary>
public sealed class Synth
{
    public const int Rate = 44100;

    /// <summary>Peak level of every finished cue: -3 dBFS.</summary>
    public const float Peak = 0.7079f;

    /// <summary>Loudest average level (RMS) a cue may have: -16 dBFS, so dense cues do not shout over the clicks.</summary>
    public const float MaxRms = 0.1585f;

    public Synth(double seconds) => Buffer = new float[(int)(seconds * Rate)];

    public float[] Buffer { get; }

    public double Seconds => Buffer.Length / (double)Rate;

    static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>A note as a MIDI number (60 = middle C) to hertz.</summary>
    public static double Note(double midi) => Midi(midi);

    /// <summary>A sine voice with an attack and exponential decay; the pitch may glide to <paramref name="endFreq"/>.</summary>
    public void Sine(double start, double dur, double freq, double amp, double attack = 0.005, double decay = 0, double endFreq = 0)
    {
        int i0 = (int)(start * Rate), n = (int)(dur * Rate);
        double phase = 0;
        for (int i = 0; i < n && i0 + i < Buffer.Length; i++)
        {
            if (i0 + i < 0) continue;
            var t = i / (double)Rate;
            var f = endFreq > 0 ? freq * Math.Pow(endFreq / freq, t / dur) : freq;
            phase += 2 * Math.PI * f / Rate;
            Buffer[i0 + i] += (float)(amp * Env(t, dur, attack, decay) * Math.Sin(phase));
        }
    }

    /// <summary>A two-operator FM voice: brass and electric-piano colours. The index falls from index0 to index1.</summary>
    public void Fm(double start, double dur, double freq, double amp, double ratio, double index0, double index1, double attack = 0.01, double decay = 0, double vibrato = 0)
    {
        int i0 = (int)(start * Rate), n = (int)(dur * Rate);
        double pc = 0, pm = 0;
        for (int i = 0; i < n && i0 + i < Buffer.Length; i++)
        {
            var t = i / (double)Rate;
            var f = freq * (1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t * 4));
            pm += 2 * Math.PI * f * ratio / Rate;
            var index = index1 + (index0 - index1) * Math.Exp(-t * 6);
            pc += 2 * Math.PI * f / Rate;
            Buffer[i0 + i] += (float)(amp * Env(t, dur, attack, decay) * Math.Sin(pc + index * Math.Sin(pm)));
        }
    }

    static readonly double[] BellRatios = [1, 2.0, 2.76, 4.07, 5.43, 6.8];
    static readonly double[] BellAmps = [1, 0.45, 0.35, 0.18, 0.1, 0.05];

    /// <summary>A struck bell or chime: inharmonic partials, the higher ones dying sooner.</summary>
    public void Bell(double start, double freq, double amp, double dur = 1.2, double brightness = 1)
    {
        for (int k = 0; k < BellRatios.Length; k++)
        {
            var f = freq * BellRatios[k];
            if (f > 16000) break;
            Sine(start, dur, f, amp * BellAmps[k] * Math.Pow(brightness, k), 0.002, (3 + k * 2.5) / dur);
        }
    }

    /// <summary>A soft mallet note (marimba-like): strong fundamental, a quickly fading fourth partial.</summary>
    public void Mallet(double start, double freq, double amp, double dur = 0.4)
    {
        Sine(start, dur, freq, amp, 0.002, 7 / dur);
        Sine(start, dur * 0.4, freq * 3.98, amp * 0.3, 0.001, 25 / dur);
        Sine(start, dur * 0.2, freq * 9.2, amp * 0.08, 0.001, 40 / dur);
    }

    /// <summary>A brass-like chord tone for fanfares.</summary>
    public void Brass(double start, double dur, double freq, double amp) =>
        Fm(start, dur, freq, amp, 1, 3.2, 1.6, 0.03, 1.5 / dur, 0.006);

    /// <summary>Noise through a resonant band-pass filter sweeping from f0 to f1.</summary>
    public void Noise(double start, double dur, double amp, double f0, double f1, double q = 1.5, double attack = 0.003, double decay = 0, int seed = 1)
    {
        int i0 = (int)(start * Rate), n = (int)(dur * Rate);
        var rnd = new Random(seed);
        double low = 0, band = 0;
        for (int i = 0; i < n && i0 + i < Buffer.Length; i++)
        {
            if (i0 + i < 0) continue;
            var t = i / (double)Rate;
            var fc = f0 * Math.Pow(f1 / f0, t / dur);
            var f = 2 * Math.Sin(Math.PI * Math.Min(fc, Rate / 6.0) / Rate);
            var x = rnd.NextDouble() * 2 - 1;
            low += f * band;
            var high = x - low - band / q;
            band += f * high;
            Buffer[i0 + i] += (float)(amp * Env(t, dur, attack, decay) * band);
        }
    }

    /// <summary>Attack ramp, exponential decay (rate per second) and a short release so every voice ends at zero.</summary>
    static double Env(double t, double dur, double attack, double decay)
    {
        var a = attack > 0 ? Math.Min(1, t / attack) : 1;
        var d = decay > 0 ? Math.Exp(-decay * t) : 1;
        var release = Math.Min(1, (dur - t) / Math.Min(0.02, dur * 0.3));
        return a * d * Math.Max(0, release);
    }

    /// <summary>A gentle low-pass over the whole buffer (takes the edge off bright mixes).</summary>
    public void LowPass(double cutoff)
    {
        var a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        double y = 0;
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] = (float)(y += a * (Buffer[i] - y));
    }

    /// <summary>Adds a short echo (room): quiet delayed copies.</summary>
    public void Echo(double delay, double feedback, int taps = 3)
    {
        int d = (int)(delay * Rate);
        for (int tap = 1; tap <= taps; tap++)
        {
            var g = (float)Math.Pow(feedback, tap);
            for (int i = Buffer.Length - 1; i >= d * tap; i--) Buffer[i] += Buffer[i - d * tap] * g * 0.5f;
        }
    }

    /// <summary>
    /// Finishes the cue: fades of a few milliseconds at both ends (no clicks), scaled to the common peak
    /// (or lower, to keep within the common loudness), as 16-bit samples. A loop keeps its ends as they are: it is built to join itself.
    /// </summary>
    public short[] Finish(bool loop = false)
    {
        var b = Buffer;
        if (!loop)
        {
            int fin = Math.Min(b.Length / 4, Rate * 3 / 1000), fout = Math.Min(b.Length / 4, Rate * 20 / 1000);
            for (int i = 0; i < fin; i++) b[i] *= i / (float)fin;
            for (int i = 0; i < fout; i++) b[b.Length - 1 - i] *= i / (float)fout;
        }
        float peak = 0;
        foreach (var v in b) peak = Math.Max(peak, Math.Abs(v));
        var gain = peak > 0 ? Peak / peak : 0;
        double energy = 0;
        foreach (var v in b) energy += v * (double)v;
        var rms = Math.Sqrt(energy / Math.Max(1, b.Length)) * gain;
        if (rms > MaxRms) gain *= (float)(MaxRms / rms);
        var s = new short[b.Length];
        for (int i = 0; i < b.Length; i++) s[i] = (short)Math.Clamp(Math.Round(b[i] * gain * 32767), -32767, 32767);
        return s;
    }
}
