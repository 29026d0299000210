using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using DisasterDash.Game.Sound.Synth;

namespace DisasterDash.Game.Sound.Music;

/// <summary>
/// Renders a <see cref="Song"/> into a seamless stereo loop. The song is played once with a few seconds
/// of spare room; what rings past the loop's end (releases, echoes, reverb) is then folded back onto its
/// start, exactly as it would sound when the loop plays again, so the seam has no click and no gap.
/// </summary>
internal static class SongRenderer
{
    private const float TailSeconds = 4f;
    private const int BarsPerPiece = 4;
    private const int MixBlock = 1 << 16;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (float[] Left, float[] Right) Render(Song song, int sampleRate)
    {
        int loop = song.LoopSamples(sampleRate);
        int total = loop + (int)(TailSeconds * sampleRate);
        double stepSamples = song.StepSamples(sampleRate);
        var duck = DuckCurve(song, total, stepSamples, sampleRate);

        // Each lane is cut into a few bars at a time and the pieces render side by side. A piece is mixed
        // in as soon as it is done, block by block under each block's lock, and then let go, so only
        // the pieces being rendered hold memory.
        var pieces = new List<Piece>();
        foreach (var lane in song.Lanes)
            pieces.AddRange(Split(lane));
        var left = new float[total];
        var right = new float[total];
        var reverbSend = new float[total];
        var echoSend = new float[total];
        var blockLocks = new object[(total + MixBlock - 1) / MixBlock];
        for (int b = 0; b < blockLocks.Length; b++)
            blockLocks[b] = new object();
        Parallel.ForEach(Partitioner.Create(pieces, loadBalance: true), piece =>
        {
            piece.Render(stepSamples, sampleRate, total);
            for (int b = piece.Start / MixBlock; b * MixBlock < piece.End; b++)
            {
                lock (blockLocks[b])
                    piece.MixInto(b * MixBlock, Math.Min(total, (b + 1) * MixBlock), duck, left, right, reverbSend, echoSend);
            }
            piece.Release();
        });

        int echoDelay = (int)Math.Round(song.EchoSteps * stepSamples);
        new PingPongDelay(echoDelay, song.EchoFeedback).Process(echoSend, left, right, 1f);
        // A little of the whole mix, echoes included, goes into the room, so the echoes sit behind the
        // dry sound rather than beside it.
        for (int i = 0; i < total; i++)
            reverbSend[i] += (left[i] + right[i]) * 0.04f;
        new Reverb(song.ReverbSize, song.ReverbDamping, sampleRate).Process(reverbSend, left, right, song.ReverbLevel);

        var loopLeft = Fold(left, loop);
        var loopRight = Fold(right, loop);
        // Lopsided waves (kick clicks, narrow pulses) leave a little DC; taking the loop's mean out keeps it
        // centred and, being the same shift everywhere, leaves the seam untouched.
        RemoveMean(loopLeft);
        RemoveMean(loopRight);
        Mastering.NormalizeLoudness(song.Loudness, loopLeft, loopRight);
        return (loopLeft, loopRight);
    }

    private static IEnumerable<Piece> Split(Lane lane)
    {
        var notes = lane.Notes;
        for (int first = 0; first < notes.Count;)
        {
            int bar = notes[first].Step / (Song.StepsPerBar * BarsPerPiece);
            int last = first;
            while (last < notes.Count && notes[last].Step / (Song.StepsPerBar * BarsPerPiece) == bar)
                last++;
            yield return new Piece(lane, first, last);
            first = last;
        }
    }

    /// <summary>1 right at each kick, falling back to 0 over about a fifth of a second; periodic over the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] DuckCurve(Song song, int total, double stepSamples, int sampleRate)
    {
        var curve = new float[total];
        var kicks = new List<int>();
        foreach (var lane in song.Lanes)
            foreach (var note in lane.Notes)
                if (lane.Instrument is DrumKit && note.Midi == Accompaniment.Kick)
                    kicks.Add(note.Step);
        int recover = (int)(0.2 * sampleRate);
        int loop = song.LoopSamples(sampleRate);
        foreach (int step in kicks)
        {
            for (int lap = -1; lap <= 1; lap++)
            {
                int start = (int)Math.Round(step * stepSamples) + lap * loop;
                for (int k = 0; k < recover; k++)
                {
                    int i = start + k;
                    if (i < 0 || i >= total)
                        continue;
                    float x = 1 - k / (float)recover;
                    curve[i] = Math.Max(curve[i], x * x);
                }
            }
        }
        return curve;
    }

    private static void RemoveMean(float[] samples)
    {
        double sum = 0;
        foreach (float s in samples)
            sum += s;
        float mean = (float)(sum / Math.Max(1, samples.Length));
        for (int i = 0; i < samples.Length; i++)
            samples[i] -= mean;
    }

    /// <summary>The first <paramref name="loop"/> samples with everything after them added back onto the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Fold(float[] samples, int loop)
    {
        var folded = new float[loop];
        Array.Copy(samples, folded, loop);
        for (int i = loop; i < samples.Length; i++)
            folded[(i - loop) % loop] += samples[i];
        return folded;
    }

    /// <summary>The notes of one lane that start within a few bars, rendered into a buffer of their own.</summary>
    private sealed class Piece(Lane lane, int first, int last)
    {
        private float[] _samples = [];
        private int _offset;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Render(double stepSamples, int sampleRate, int total)
        {
            _offset = int.MaxValue;
            int end = 0;
            for (int n = first; n < last; n++)
            {
                var note = lane.Notes[n];
                int start = (int)Math.Round(note.Step * stepSamples);
                _offset = Math.Min(_offset, start);
                end = Math.Max(end, start + Gate(note, stepSamples) + (int)(lane.Instrument.Release * sampleRate) + 1);
            }
            _samples = new float[Math.Max(0, Math.Min(total, end) - _offset)];
            for (int n = first; n < last; n++)
            {
                var note = lane.Notes[n];
                int start = (int)Math.Round(note.Step * stepSamples) - _offset;
                lane.Instrument.Play(_samples, start, Gate(note, stepSamples), note.Midi + lane.Transpose, note.Velocity, sampleRate);
            }
        }

        /// <summary>Adds the part of this piece between samples <paramref name="from"/> and <paramref name="to"/> to the mix.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void MixInto(int from, int to, float[] duck, float[] left, float[] right, float[] reverb, float[] echo)
        {
            int start = Math.Max(from, _offset), end = Math.Min(to, _offset + _samples.Length);
            if (start >= end)
                return;
            double angle = (Math.Clamp(lane.Pan, -1, 1) + 1) * Math.PI / 4;
            float gainLeft = (float)Math.Cos(angle) * lane.Gain * 1.4142f;
            float gainRight = (float)Math.Sin(angle) * lane.Gain * 1.4142f;
            float reverbGain = lane.ReverbSend * lane.Gain;
            float echoGain = lane.EchoSend * lane.Gain;
            float depth = lane.Duck;
            for (int i = start; i < end; i++)
            {
                float s = _samples[i - _offset] * (1 - depth * duck[i]);
                left[i] += s * gainLeft;
                right[i] += s * gainRight;
                reverb[i] += s * reverbGain;
                echo[i] += s * echoGain;
            }
        }

        /// <summary>First sample the piece covers.</summary>
        public int Start => _offset;

        /// <summary>One past the last sample the piece covers.</summary>
        public int End => _offset + _samples.Length;

        public void Release() => _samples = [];

        private int Gate(NoteEvent note, double stepSamples) =>
            Math.Max(1, (int)Math.Round(note.Length * stepSamples * lane.Legato));
    }
}
