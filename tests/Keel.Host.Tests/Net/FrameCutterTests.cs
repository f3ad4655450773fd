/*
 * Feeds byte streams straight into the frame cutter, without sockets, and compares the packages it
 * posts with what was encoded. The cutter keeps unfinished headers and bodies between calls, so a
 * stream may be passed in pieces of any size. Cut returns false once the stream is broken, and
 * from then on that cutter accepts nothing more. Each posted package is copied and then returned
 * to the pools, which the cutters of a test share.
 */
using Keel.DevServer.Game;
using Keel.Host.Net;

namespace Keel.Host.Tests.Net;

public class FrameCutterTests
{
    private readonly List<Delivered> _posted = new();
    private readonly FrameCutter _cutter;

    private readonly PackagePools _pools = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the pools already exist when the
    /// cutter receives them.
    /// </summary>
    public FrameCutterTests() => _cutter = new FrameCutter(_pools, Post);

    /// <summary>
    /// The copy has to come first: once pushed back, the package may be reused for the next
    /// message.
    /// </summary>
    private void Post(CDataPackage package)
    {
        _posted.Add(Delivered.Of(package));
        _pools.PushCDP(package);
    }

    private static byte[] Body(int length, int seed)
    {
        var body = new byte[length];
        new Random(seed).NextBytes(body);
        return body;
    }

    /// <summary>
    /// The encoder writes 65535 bytes as one full frame plus an empty one. The empty frame adds
    /// nothing to the body but completes the message, and the type is 1 although only one frame
    /// carried data.
    /// </summary>
    [Fact]
    public void A_chain_ending_in_an_empty_frame_delivers_the_full_frames_alone()
    {
        var body = Body(65535, 1);
        Assert.True(_cutter.Cut(GameConnection.Encode(5, body)));
        var message = Assert.Single(_posted);
        Assert.Equal(body, message.Body);
        Assert.Equal((65535, 1, 101), (message.Size, message.Type, message.Recode));
    }

    [Fact]
    public void A_continued_message_takes_the_header_of_its_last_frame()
    {
        // The slice drops the empty closing frame of message 1, leaving an open chain. The frame
        // of message 2 then ends it, which gives 65535 + 2 = 65,537 bytes under id 2 and serial
        // 11.
        var first = GameConnection.Encode(1, Body(65535, 2)[..65535], serialNo: 10);
        var bytes = first[..(10 + 65535)].Concat(GameConnection.Encode(2, [7, 8], serialNo: 11)).ToArray();
        Assert.True(_cutter.Cut(bytes));
        var message = Assert.Single(_posted);
        Assert.Equal((2u, 11u, 65537), (message.MessageId, message.SerialNo, message.Size));
        Assert.Equal(new byte[] { 7, 8 }, message.Body[^2..]);
    }

    [Fact]
    public void A_message_of_exactly_the_limit_is_delivered()
    {
        var body = Body(FrameCutter.MaxMessageSize, 3);
        Assert.True(_cutter.Cut(GameConnection.Encode(5, body)));
        Assert.Equal(body, Assert.Single(_posted).Body);
    }

    /// <summary>
    /// All three messages are passed in one call. The first is posted, the second breaks the
    /// stream, and the third is not read although it is well formed. The half-built package is let
    /// go, and a later call with good bytes still returns false.
    /// </summary>
    [Fact]
    public void A_continued_message_growing_past_the_limit_breaks_the_stream_without_reading_further()
    {
        var before = GameConnection.Encode(1, [1]);
        var tooLong = GameConnection.Encode(2, new byte[FrameCutter.MaxMessageSize + 1]);
        var after = GameConnection.Encode(3, [3]);

        Assert.False(_cutter.Cut(before.Concat(tooLong).Concat(after).ToArray()));
        Assert.Contains("2048000", _cutter.Fault);
        Assert.Equal(1u, Assert.Single(_posted).MessageId);
        Assert.Null(_cutter.Pending);
        Assert.False(_cutter.Cut(after));
        Assert.Single(_posted);
    }

    /// <summary>
    /// Random streams of well-formed messages, some mutated (a byte flipped, bytes inserted, the
    /// stream cut short), fed in random pieces. Nothing throws, every call returns, and every
    /// message that ends before the first damaged byte arrives intact and in order.
    /// </summary>
    [Fact]
    public void Random_and_mutated_streams_cut_anywhere_deliver_every_whole_message_before_the_damage()
    {
        // The fixed seed makes a failing round repeatable.
        var rng = new Random(20261222);
        var expected = new List<(uint Id, uint Serial, byte[] Body, int End)>();
        for (var round = 0; round < 100_000; round++)
        {
            expected.Clear();
            _posted.Clear();
            var stream = new List<byte>();
            var count = rng.Next(1, 6);
            for (var i = 0; i < count; i++)
            {
                // About 1 in 100 lengths lies around the 65535 border and 1 in 10,000 can span
                // several frames; these are rare because they are slow. About 9 in 100 are empty,
                // including the 1s whose guard fails, and the rest are short.
                var length = rng.Next(100) switch
                {
                    0 => rng.Next(65530, 65540),
                    1 when rng.Next(100) == 0 => rng.Next(65535, 200_000),
                    < 10 => 0,
                    _ => rng.Next(1, 300),
                };
                var body = new byte[length];
                rng.NextBytes(body);
                var (id, serial) = ((uint)rng.Next(), (uint)rng.Next());
                stream.AddRange(GameConnection.Encode(id, body, serial));
                expected.Add((id, serial, body, stream.Count));
            }
            var bytes = stream.ToArray();
            // The full length stands for no damage, which is what case 0 of the switch leaves in
            // place.
            var damagedAt = bytes.Length;
            switch (rng.Next(4))
            {
                case 1:
                    damagedAt = rng.Next(bytes.Length);
                    // The mask is 1 to 255 and never 0, so the byte really changes.
                    bytes[damagedAt] ^= (byte)rng.Next(1, 256);
                    break;
                case 2:
                    damagedAt = rng.Next(bytes.Length);
                    var junk = new byte[rng.Next(1, 40)];
                    rng.NextBytes(junk);
                    bytes = bytes[..damagedAt].Concat(junk).Concat(bytes[damagedAt..]).ToArray();
                    break;
                case 3:
                    damagedAt = rng.Next(bytes.Length);
                    bytes = bytes[..damagedAt];
                    break;
            }

            // A new cutter for each round, since a broken one stays broken.
            var cutter = new FrameCutter(_pools, Post);
            var at = 0;
            while (at < bytes.Length)
            {
                // A third of the pieces are 1 to 11 bytes long, so cuts often fall inside the
                // 10-byte headers.
                var piece = rng.Next(3) == 0 ? rng.Next(1, 12) : rng.Next(1, bytes.Length - at + 1);
                piece = Math.Min(piece, bytes.Length - at);
                if (!cutter.Cut(bytes.AsSpan(at, piece))) break;
                at += piece;
            }
            cutter.Drop();

            // Only messages that end at or before the damage are certain. More may be posted,
            // because damaged bytes can still happen to form frames, hence the check for at least
            // this many.
            var intact = expected.Count(e => e.End <= damagedAt);
            Assert.True(_posted.Count >= intact, $"round {round}: {_posted.Count} of {intact} whole messages");
            for (var i = 0; i < intact; i++)
            {
                var (id, serial, body, _) = expected[i];
                var got = _posted[i];
                Assert.True(got.MessageId == id && got.SerialNo == serial && got.Body.AsSpan().SequenceEqual(body) && got.Size == body.Length,
                    $"round {round}: message {i} differs");
            }
            // A shortened stream also has its damage at the end, but its last message is then
            // incomplete and intact falls below the expected count. Both conditions together hold
            // only for an undamaged stream, where the number must match exactly.
            if (damagedAt == bytes.Length && intact == expected.Count)
                Assert.True(_posted.Count == expected.Count, $"round {round}: extra messages from an undamaged stream");
        }
    }
}
