/*
 * Drives one answer from raw socket bytes to a call's result. Reset clears the last call's
 * counters, Read collects bytes until the head is complete and then follows the framing the head
 * announced, and Result builds the value from what is left in the buffer. The readers share one
 * buffer that ReceiveMore fills and may replace by a larger array, so positions are kept as
 * indexes and spans are taken anew after each receive. Every successful read ends in Framed, which
 * fixes the body's length and settles whether the connection can be kept. Result is valid only
 * after Read returned Done and until the next Reset.
 */
using System.Buffers.Text;
using System.Text;

namespace DisasterDash.Platform.Cloud.Wire;

/// <summary>
/// Reads one HTTP/1.1 answer into a buffer kept from call to call and parses it in place: the status, the framing
/// (Content-Length, chunked, or up to the close) and the body, which is made into text only when it is wanted.
/// </summary>
internal sealed class WireAnswer
{
    private const int MaxHead = 64 * 1024;
    private const int MaxBody = 64 * 1024 * 1024;

    /// <summary>
    /// Shared by all successes whose body is not wanted, so these allocate no result.
    /// </summary>
    private static readonly CloudResult<string> Answered = CloudResult<string>.Success("");

    /// <summary>
    /// Grows as answers need it and never shrinks, so a later answer of the same size needs no new
    /// array.
    /// </summary>
    private byte[] _buffer = new byte[16 * 1024];
    /// <summary>
    /// Bytes valid in the buffer. It falls when an interim answer is moved out, while Received goes
    /// on counting, because the line decides by Received whether a lost request may be sent again.
    /// </summary>
    private int _length;
    private int _status;
    /// <summary>
    /// Indexes into the buffer. They stay right while the body is read, since the head starts at 0
    /// and chunks are moved only at or after the body's start.
    /// </summary>
    private Range _reason;
    private int _bodyStart;
    private int _bodyLength;

    /// <summary>Bytes of the answer received so far.</summary>
    public int Received { get; private set; }

    /// <summary>Whether the connection can take the next request.</summary>
    public bool KeepAlive { get; private set; }

    /// <summary>Why an answer could not be read, when it was malformed.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Must run before the request is sent: when the send itself fails, the line reads Received and
    /// Problem without Read having run. Status and body position need no clearing, as Read sets
    /// them before it returns Done.
    /// </summary>
    public void Reset()
    {
        _length = 0;
        Received = 0;
        Problem = null;
    }

    public WireOutcome Read(int fd, CloudExchange exchange, long deadline)
    {
        int headEnd;
        while (true)
        {
            // The search covers all bytes each time, so a blank line split between two receives is
            // still found.
            headEnd = _buffer.AsSpan(0, _length).IndexOf("\r\n\r\n"u8);
            if (headEnd < 0)
            {
                if (_length >= MaxHead)
                    return Malformed("the answer's head is too long");
                WireOutcome more = ReceiveMore(fd, exchange, deadline, MaxHead);
                if (more != WireOutcome.Done)
                    return more;
                continue;
            }

            // The slice keeps the last line's CRLF, so ParseHead finds an end for every line. For
            // "HTTP/1.1 204 No Content" and a blank line, headEnd is 23, the slice has 25 bytes
            // and 27 are consumed.
            if (!ParseHead(_buffer.AsSpan(0, headEnd + 2), out bool chunked, out long contentLength))
                return WireOutcome.Malformed;
            int consumed = headEnd + 4;
            // An interim answer (100 Continue) is followed by the real one.
            if (_status is >= 100 and < 200)
            {
                // The next head must start at index 0. It may have arrived already, so the loop
                // searches again before it receives.
                _buffer.AsSpan(consumed, _length - consumed).CopyTo(_buffer);
                _length -= consumed;
                continue;
            }

            _bodyStart = consumed;
            // These answers have no body even if they state a Content-Length; waiting for one
            // would last until the deadline.
            if (_status is 204 or 304 || exchange.Method == "HEAD")
                return Framed(_bodyStart, 0);
            if (chunked)
                return ReadChunked(fd, exchange, deadline);
            if (contentLength >= 0)
                return ReadCounted(fd, exchange, deadline, contentLength);
            return ReadToClose(fd, exchange, deadline);
        }
    }

    /// <summary>The call's result: success (the body's text only when wanted), or the service's problem detail.</summary>
    public CloudResult<string> Result(bool wantsBody)
    {
        ReadOnlySpan<byte> body = _buffer.AsSpan(_bodyStart, _bodyLength);
        if (_status is >= 200 and < 300)
            return wantsBody ? CloudResult<string>.Success(Encoding.UTF8.GetString(body)) : Answered;
        string? reason = _reason.End.Value > _reason.Start.Value ? Encoding.ASCII.GetString(_buffer.AsSpan(_reason)) : null;
        return CloudResult<string>.Failure(new CloudError(_status, CloudHttp.ProblemText(Encoding.UTF8.GetString(body), reason)));
    }

    private bool ParseHead(ReadOnlySpan<byte> head, out bool chunked, out long contentLength)
    {
        chunked = false;
        // Stays -1 when there is no Content-Length, which sends Read on to ReadToClose unless the
        // answer is chunked.
        contentLength = -1;
        int lineEnd = head.IndexOf("\r\n"u8);
        ReadOnlySpan<byte> statusLine = head[..lineEnd];
        // "HTTP/1.1 200 OK"
        if (statusLine.Length < 12 || !statusLine.StartsWith("HTTP/1."u8) || statusLine[8] != (byte)' '
            || !Utf8Parser.TryParse(statusLine.Slice(9, 3), out int status, out int used) || used != 3)
        {
            Problem = "the answer's status line is not HTTP/1.x";
            return false;
        }

        _status = status;
        // In "HTTP/1.1 404 Not Found" the code fills 9 to 11 and the reason is 13 to 22, end
        // excluded. A line that stops after the code gives an empty range, which Result turns into
        // null.
        _reason = statusLine.Length > 13 ? new Range(13, lineEnd) : default;
        KeepAlive = statusLine[7] != (byte)'0';
        ReadOnlySpan<byte> rest = head[(lineEnd + 2)..];
        while (rest.Length > 0)
        {
            int end = rest.IndexOf("\r\n"u8);
            ReadOnlySpan<byte> line = rest[..end];
            rest = rest[(end + 2)..];
            int colon = line.IndexOf((byte)':');
            if (colon <= 0)
                continue;
            ReadOnlySpan<byte> name = line[..colon].Trim((byte)' ');
            ReadOnlySpan<byte> value = line[(colon + 1)..].Trim(" \t"u8);
            if (System.Text.Ascii.EqualsIgnoreCase(name, "Content-Length"u8))
            {
                // The whole value must be digits: "12abc" parses as 12 but uses 2 of 5 bytes, so
                // it is refused.
                if (!Utf8Parser.TryParse(value, out contentLength, out int digits) || digits != value.Length || contentLength < 0)
                {
                    Problem = "the answer's Content-Length is not a length";
                    return false;
                }
            }
            else if (System.Text.Ascii.EqualsIgnoreCase(name, "Transfer-Encoding"u8))
            {
                chunked = EndsWithIgnoreCase(value, "chunked"u8);
            }
            else if (System.Text.Ascii.EqualsIgnoreCase(name, "Connection"u8) && EndsWithIgnoreCase(value, "close"u8))
            {
                KeepAlive = false;
            }
        }

        return true;
    }

    private WireOutcome ReadCounted(int fd, CloudExchange exchange, long deadline, long contentLength)
    {
        // Checked before the cast, so the length and the end index both fit an int.
        if (contentLength > MaxBody)
            return Malformed("the answer is too large");
        int end = _bodyStart + (int)contentLength;
        while (_length < end)
        {
            WireOutcome more = ReceiveMore(fd, exchange, deadline, end);
            if (more != WireOutcome.Done)
                return more;
        }

        return Framed(end, (int)contentLength);
    }

    // Chunks are moved down over their size lines as they come, so the body ends up in one piece.
    private WireOutcome ReadChunked(int fd, CloudExchange exchange, long deadline)
    {
        // read is where the next size line starts, write is where the joined body ends. With both
        // at 100, "3", CRLF, "abc", CRLF puts the data at 103, copies it to 100, and leaves write
        // at 103 and read at 108.
        int read = _bodyStart;
        int write = _bodyStart;
        while (true)
        {
            WireOutcome line = NextLine(fd, exchange, deadline, read, out int lineEnd);
            if (line != WireOutcome.Done)
                return line;
            ReadOnlySpan<byte> sizeLine = _buffer.AsSpan(read, lineEnd);
            int extension = sizeLine.IndexOf((byte)';');
            if (extension >= 0)
                sizeLine = sizeLine[..extension];
            // Sizes are hexadecimal: "1a" is 26 bytes.
            if (!Utf8Parser.TryParse(sizeLine.Trim((byte)' '), out int size, out int digits, 'x') || digits == 0 || size < 0)
                return Malformed("a chunk's size is not a number");
            int dataStart = read + lineEnd + 2;
            if (size == 0)
                return ReadTrailers(fd, exchange, deadline, dataStart, write);
            // Added as long, so a huge size cannot overflow past the limit; the int sums below
            // rely on this check.
            if ((long)write - _bodyStart + size > MaxBody)
                return Malformed("the answer is too large");
            while (_length < dataStart + size + 2)
            {
                WireOutcome more = ReceiveMore(fd, exchange, deadline, dataStart + size + 2);
                if (more != WireOutcome.Done)
                    return more;
            }

            if (_buffer[dataStart + size] != (byte)'\r' || _buffer[dataStart + size + 1] != (byte)'\n')
                return Malformed("a chunk does not end where its size says");
            _buffer.AsSpan(dataStart, size).CopyTo(_buffer.AsSpan(write));
            write += size;
            read = dataStart + size + 2;
        }
    }

    /// <summary>
    /// Trailer lines are skipped, not kept, up to the empty line that ends the answer. Stopping
    /// earlier would leave their bytes counted as unasked, and the connection would be dropped.
    /// </summary>
    private WireOutcome ReadTrailers(int fd, CloudExchange exchange, long deadline, int read, int bodyEnd)
    {
        while (true)
        {
            WireOutcome line = NextLine(fd, exchange, deadline, read, out int lineEnd);
            if (line != WireOutcome.Done)
                return line;
            read += lineEnd + 2;
            if (lineEnd == 0)
                return Framed(read, bodyEnd - _bodyStart);
        }
    }

    // The length of the line that starts at <paramref name="from"/>, once its CRLF has come.
    private WireOutcome NextLine(int fd, CloudExchange exchange, long deadline, int from, out int length)
    {
        // The length is relative to the start and leaves out the CRLF; 0 means an empty line.
        while ((length = _buffer.AsSpan(from, _length - from).IndexOf("\r\n"u8)) < 0)
        {
            WireOutcome more = ReceiveMore(fd, exchange, deadline, _bodyStart + MaxBody);
            if (more != WireOutcome.Done)
                return more;
        }

        return WireOutcome.Done;
    }

    /// <summary>
    /// Without a stated length the close is the regular end, so here Closed becomes Done, while the
    /// other readers pass it on as a failure.
    /// </summary>
    private WireOutcome ReadToClose(int fd, CloudExchange exchange, long deadline)
    {
        while (true)
        {
            WireOutcome more = ReceiveMore(fd, exchange, deadline, _bodyStart + MaxBody);
            if (more == WireOutcome.Closed)
            {
                KeepAlive = false;
                return Framed(_length, _length - _bodyStart);
            }

            if (more != WireOutcome.Done)
                return more;
        }
    }

    // The answer ends at <paramref name="end"/>; anything after it was not asked for, so the connection is not used again.
    private WireOutcome Framed(int end, int bodyLength)
    {
        _bodyLength = bodyLength;
        if (end != _length)
            KeepAlive = false;
        return WireOutcome.Done;
    }

    // Receives what the socket has, waiting for it; the buffer grows (up to <paramref name="limit"/> bytes) when full.
    private WireOutcome ReceiveMore(int fd, CloudExchange exchange, long deadline, int limit)
    {
        if (_length == _buffer.Length)
        {
            if (_buffer.Length >= limit)
                return Malformed("the answer is too large");
            // Growth must come before the receive, because receiving into an empty span would
            // return 0 and look like a close. A full 16384-byte buffer doubles to 32768, or
            // becomes exactly 20000 when that is the limit.
            Array.Resize(ref _buffer, (int)Math.Min((long)_buffer.Length * 2, Math.Max(limit, _buffer.Length + 1)));
        }

        while (true)
        {
            int n = NativeSocket.Receive(fd, _buffer.AsSpan(_length));
            if (n > 0)
            {
                _length += n;
                Received += n;
                return WireOutcome.Done;
            }

            if (n == 0)
                return WireOutcome.Closed;
            if (n == -NativeSocket.Interrupted)
                continue;
            // Other errors, such as a reset, count as a close, so the line's rule for sending a
            // request once more covers them too.
            if (n != -NativeSocket.WouldBlock)
                return WireOutcome.Closed;
            // Waits only after the socket proved empty. Readiness may also mean an error, which
            // the next receive then reports.
            WireOutcome ready = CloudWireLine.WaitFor(fd, NativeSocket.ReadyToRead, exchange, deadline);
            if (ready != WireOutcome.Done)
                return ready;
        }
    }

    private WireOutcome Malformed(string problem)
    {
        Problem = problem;
        return WireOutcome.Malformed;
    }

    private static bool EndsWithIgnoreCase(ReadOnlySpan<byte> value, ReadOnlySpan<byte> end) =>
        value.Length >= end.Length && System.Text.Ascii.EqualsIgnoreCase(value[^end.Length..], end);
}
