namespace Tamborin.MusicKit.Audio;

/// <summary>
/// How many samples the game's Vorbis decoder gives for each packet of a run of packets, and from which point of
/// the packet's block, worked out from the block sizes and granule positions alone. It follows the decoder's own
/// rules: the first packet gives nothing (it only primes the overlap), a long first block followed by a short one
/// drops a little more from the next packets, and on the end-of-stream page the last packet is cut to where the
/// page's granule position says the stream ends, counted from the position of the page before. A later packet that
/// gives nothing ends the decode (the decoder reads that as the end). Vorbis packets
/// depend on nothing but the block before, so a packet given in full is the same samples in any run it is in.
/// </summary>
internal static class VorbisOutput
{
    /// <summary>Per packet of <c>[from, to)</c>: where in its block its samples start, and how many there are.</summary>
    public readonly record struct Run(int[] Left, int[] Count)
    {
        public long Total
        {
            get
            {
                long total = 0;
                foreach (var c in Count) total += c;
                return total;
            }
        }
    }

    /// <param name="granule">The granule position the run gives each packet (-1 for none), as it will be written.</param>
    /// <param name="endOfStream">Whether the packet ends on the end-of-stream page.</param>
    public static Run Simulate(OggVorbisMap map, int from, int to, Func<int, long> granule, Func<int, bool> endOfStream)
    {
        var left = new int[to - from];
        var count = new int[to - from];
        var small = map.Headers.Small;
        var first = true;
        var previous = 0;
        var discard = 0;
        uint location = 0;
        var located = false;
        var stopped = false;
        for (var i = from; i < to && !stopped; i++)
        {
            var p = map.Packets[i];
            var n = map.BlockSize(i);
            int leftStart = 0, rightStart = n / 2, rightEnd = n;
            if (p.Long && !p.Prev) leftStart = (n - small) / 4;
            if (p.Long && !p.Next)
            {
                rightStart = (n * 3 - small) / 4;
                rightEnd = (n * 3 + small) / 4;
            }
            if (first)
            {
                location = 0u - (uint)(n / 2);
                discard = n - rightEnd;
                located = true;
                first = false;
            }
            else if (discard > 0)
            {
                var give = Math.Min(discard, rightStart - leftStart);
                discard -= give;
                leftStart += give;
            }
            var length = rightEnd;
            var cut = false;
            if (granule(i) is var g and >= 0)
            {
                var end = (uint)g;
                if (located && endOfStream(i) && end < location + (uint)(rightEnd - leftStart))
                {
                    length = (end < location ? 0 : (int)(end - location)) + leftStart;
                    length = Math.Min(length, rightEnd);
                    location += (uint)length;
                    cut = true;
                }
                if (!cut)
                {
                    location = end - (uint)(n / 2 - leftStart);
                    located = true;
                }
            }
            if (!cut && located) location += (uint)(rightStart - leftStart);
            left[i - from] = leftStart;
            count[i - from] = previous == 0 ? 0 : Math.Max(0, Math.Min(length, rightStart) - leftStart);
            stopped = previous != 0 && count[i - from] == 0;
            previous = length - rightStart;
        }
        return new Run(left, count);
    }
}
