/*
 * Pins down the byte layout of frames on the sending side and in the test server's encoder. A
 * frame is a 10-byte header followed by the body: serial number and message id in 4 bytes each,
 * then the length in 2, all with the low byte first. A length of 65535 says that another frame
 * continues the message, so a single frame holds at most 65534 bytes.
 */
using Keel.DevServer.Game;
using Keel.Host.Net;

namespace Keel.Host.Tests.Net;

public class FrameCodecTests
{
    /// <summary>
    /// 327701 is 0x00050015, which is written as 15 00 05 00.
    /// </summary>
    [Fact]
    public void An_empty_body_makes_a_frame_of_exactly_the_header()
    {
        var frame = new CByteBuffer();
        FrameCodec.WriteFrame(frame, 327701, new CByteBuffer(), 0);
        Assert.Equal("00000000" + "15000500" + "0000", Convert.ToHexString(frame.ToBytes()));
    }

    [Fact]
    public void A_frame_takes_the_first_bytes_written_into_the_body_and_leaves_the_body_as_it_was()
    {
        var body = new CByteBuffer();
        body.WriteInt(-1);
        body.WriteByte(7);
        var frame = new CByteBuffer();
        FrameCodec.WriteFrame(frame, 0x01020304, body, body.GetSize());
        Assert.Equal("00000000" + "04030201" + "0500" + "FFFFFFFF07", Convert.ToHexString(frame.ToBytes()));
        Assert.Equal(5, body.ToBytes().Length);
    }

    /// <summary>
    /// The size check must come before the header is written, or a refused body would leave half a
    /// frame in the output.
    /// </summary>
    [Fact]
    public void A_body_too_large_for_one_frame_is_refused_before_anything_is_written()
    {
        var body = new CByteBuffer();
        body.WriteBytes(new byte[65535]);
        var frame = new CByteBuffer();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => FrameCodec.WriteFrame(frame, 1, body, body.GetSize()));
        Assert.Contains("65534", error.Message);
        Assert.Equal(0, frame.GetSize());

        body.Clear();
        body.WriteBytes(new byte[65534]);
        FrameCodec.WriteFrame(frame, 1, body, body.GetSize());
        Assert.Equal(10 + 65534, frame.GetSize());
    }

    /// <summary>
    /// At 65535 bytes the only full frame reads as continued, so an empty one has to close it.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 10 })]
    [InlineData(65534, new[] { 65534 })]
    [InlineData(65535, new[] { 65535, 0 })]
    [InlineData(65535 * 2 + 10, new[] { 65535, 65535, 10 })]
    public void A_long_message_is_written_as_continued_frames_ending_below_65535(int length, int[] frameSizes)
    {
        var bytes = GameConnection.Encode(9, new byte[length]);
        var sizes = new List<int>();
        // Walks from header to header: the step adds 10 and the size just read, so 65535 at byte 0
        // leads to byte 65,545.
        for (var at = 0; at < bytes.Length; at += 10 + sizes[^1])
            sizes.Add(bytes[at + 8] | bytes[at + 9] << 8);
        Assert.Equal(frameSizes, sizes);
        Assert.Equal(length + 10 * frameSizes.Length, bytes.Length);
    }
}
