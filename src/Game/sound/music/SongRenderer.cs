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
        var (left, right, loop) = RenderInPlace(song, sampleRate);
        return (left[..loop], right[..loop]);
    }

    /// <summary>
    /// Renders the loop into the first <c>Loop</c> samples of two longer buffers (the rest is scratch),
    /// so that a track takes no copy of itself on its way to PCM.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (float[] Left, float[] Right, int Loop) RenderInPlace(Song song, int sampleRate)
    {
        int loop = song.LoopSamples(sampleRate);
        int total = loop + (int)(TailSeconds * sampleRate);
        double stepSamples = song.StepSamples(sampleRate);
        var duck = new DuckCurve(song, total, stepSamples, sampleRate);

        // Each lane is cut into a few bars at a time and the pieces render side by side. A piece is mixed
        // in as soon as it is done, block by block under each block's lock, and then let go, so only
        // the pieces being rendered hold memory. Four buffers run the track's full length: the mix, the
        // room's send and the echo's send, whose buffer the room then works in (see Reverb).
        var pieces = new List<Piece>();
        foreach (var lane in song.Lanes)
            pieces.AddRange(Split(lane));
        var left = new float[total];
        var right = new float[total];
        var reverbSend = new float[total];
        var echoSend = new float[Reverb.ScratchLength(total)];
        var blockLocks = new object[(total + MixBlock - 1) / MixBlock];
        for (int b = 0; b < blockLocks.Length; b++)
            blockLocks[b] = new object();
        // Each worker works out the duck curve of the block it mixes in a block of scratch of its own.
        Parallel.ForEach(Partitioner.Create(pieces, loadBalance: true), () => new float[MixBlock], (piece, _, curve) =>
        {
            piece.Render(stepSamples, sampleRate, total);
            for (int b = piece.Start / MixBlock; b * MixBlock < piece.End; b++)
            {
                lock (blockLocks[b])
                    piece.MixInto(b * MixBlock, Math.Min(total, (b + 1) * MixBlock), duck, curve, left, right, reverbSend, echoSend);
            }
            piece.Release();
            return curve;
        }, _ => { });

        int echoDelay = (int)Math.Round(song.EchoSteps * stepSamples);
        new PingPongDelay(echoDelay, song.EchoFeedback).Process(echoSend, left, right, 1f);
        // A little of the whole mix, echoes included, goes into the room, so the echoes sit behind the
        // dry sound rather than beside it.
        for (int i = 0; i < total; i++)
            reverbSend[i] += (left[i] + right[i]) * 0.04f;
        new Reverb(song.ReverbSize, song.ReverbDamping, sampleRate).ProcessInPlace(reverbSend, left, right, song.ReverbLevel, echoSend);

        FoldInPlace(left, loop);
        FoldInPlace(right, loop);
        var loopLeft = left.AsSpan(0, loop);
        var loopRight = right.AsSpan(0, loop);
        // Lopsided waves (kick clicks, narrow pulses) leave a little DC; taking the loop's mean out keeps it
        // centred and, being the same shift everywhere, leaves the seam untouched.
        RemoveMean(loopLeft);
        RemoveMean(loopRight);
        Mastering.NormalizeLoudness(song.Loudness, loopLeft, loopRight);
        return (left, right, loop);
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

    /// <summary>
    /// 1 right at each kick, falling back to 0 over about a fifth of a second; periodic over the loop.
    /// Worked out a mix block at a time for the piece being mixed, rather than held at the track's length.
    /// </summary>
    private sealed class DuckCurve
    {
        private readonly int[] _kickStarts;
        private readonly int _recover;
        private readonly int _total;

        public DuckCurve(Song song, int total, double stepSamples, int sampleRate)
        {
            var kicks = new List<int>();
            foreach (var lane in song.Lanes)
                foreach (var note in lane.Notes)
                    if (lane.Instrument is DrumKit && note.Midi == Accompaniment.Kick)
                        kicks.Add(note.Step);
            int loop = song.LoopSamples(sampleRate);
            var starts = new List<int>(kicks.Count * 3);
            foreach (int step in kicks)
            {
                for (int lap = -1; lap <= 1; lap++)
                    starts.Add((int)Math.Round(step * stepSamples) + lap * loop);
            }
            _kickStarts = [.. starts];
            _recover = (int)(0.2 * sampleRate);
            _total = total;
        }

        /// <summary>Writes the curve from sample <paramref name="from"/> on into <paramref name="curve"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Fill(int from, Span<float> curve)
        {
            int to = from + curve.Length;
            curve.Clear();
            int recover = _recover;
            foreach (int start in _kickStarts)
            {
                int first = Math.Max(Math.Max(start, 0), from), end = Math.Min(Math.Min(start + recover, _total), to);
                for (int i = first; i < end; i++)
                {
                    float x = 1 - (i - start) / (float)recover;
                    curve[i - from] = Math.Max(curve[i - from], x * x);
                }
            }
        }
    }

    private static void RemoveMean(Span<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
            sum += s;
        float mean = (float)(sum / Math.Max(1, samples.Length));
        for (int i = 0; i < samples.Length; i++)
            samples[i] -= mean;
    }

    /// <summary>Adds everything after the first <paramref name="loop"/> samples back onto the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FoldInPlace(float[] samples, int loop)
    {
        for (int i = loop; i < samples.Length; i++)
            samples[(i - loop) % loop] += samples[i];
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
        public void MixInto(int from, int to, DuckCurve duckCurve, float[] curve, float[] left, float[] right, float[] reverb, float[] echo)
        {
            int start = Math.Max(from, _offset), end = Math.Min(to, _offset + _samples.Length);
            if (start >= end)
                return;
            // A lane that does not duck skips the curve: 1 - 0 × 0 is 1, as 1 - 0 × curve is.
            Span<float> duck = curve.AsSpan(0, end - start);
            if (lane.Duck != 0)
                duckCurve.Fill(start, duck);
            else
                duck.Clear();
            double angle = (Math.Clamp(lane.Pan, -1, 1) + 1) * Math.PI / 4;
            float gainLeft = (float)Math.Cos(angle) * lane.Gain * 1.4142f;
            float gainRight = (float)Math.Sin(angle) * lane.Gain * 1.4142f;
            float reverbGain = lane.ReverbSend * lane.Gain;
            float echoGain = lane.EchoSend * lane.Gain;
            float depth = lane.Duck;
            for (int i = start; i < end; i++)
            {
                float s = _samples[i - _offset] * (1 - depth * duck[i - start]);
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
