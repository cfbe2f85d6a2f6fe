/*
 * Checks how properties received from the network become the opponent's profile, and how the
 * player's own picture is sent. OpponentProfileTests passes hand-made properties to
 * OpponentProfile and expects values that are out of range or unreadable to be clamped, cut or
 * replaced. It builds its own PNGs so that picture sizes can lie on either side of the limit.
 * OwnPictureTests goes the other way: NetworkManager publishes an avatar into a
 * LoopbackMatchService, and the sent bytes are read back as a peer would read them.
 */
using System.IO.Compression;
using Tolvane.Engine.Rendering;
using Tolvane.MatchCore;
using Tolvane.Multiplayer;

namespace Tolvane.Tests.Matches;

public class OpponentProfileTests
{
    /// <summary>
    /// The CRC-32 that PNG chunks carry, worked out bit by bit: the low bit is shifted out, and the
    /// polynomial is mixed in when that bit was set.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>A valid grey PNG of the given size.</summary>
    internal static byte[] Png(int w, int h)
    {
        // A chunk is length, type, data and checksum, with numbers in big-endian order. The
        // checksum covers type and data but not the length, which counts the data alone: 13 bytes
        // of IHDR give 0, 0, 0, 13.
        static byte[] Chunk(string type, byte[] data)
        {
            var t = System.Text.Encoding.ASCII.GetBytes(type);
            var len = new byte[] { (byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length };
            uint crc = Crc32(t.Concat(data).ToArray());
            var c = new byte[] { (byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc };
            return len.Concat(t).Concat(data).Concat(c).ToArray();
        }
        // After width and height come bit depth 8 and colour type 0, which is grey; the last three
        // zeros are the standard compression and filter methods and no interlacing.
        var ihdr = new byte[] { (byte)(w >> 24), (byte)(w >> 16), (byte)(w >> 8), (byte)w, (byte)(h >> 24), (byte)(h >> 16), (byte)(h >> 8), (byte)h, 8, 0, 0, 0, 0 };
        // Each row is one filter byte followed by w pixels, so a 64 by 64 picture takes 65 * 64 =
        // 4160 bytes. The loop starts at x = 1 to leave the filter byte at 0, meaning no filter.
        var raw = new byte[(w + 1) * h];
        for (int y = 0; y < h; y++) for (int x = 1; x <= w; x++) raw[y * (w + 1) + x] = 128;
        using var ms = new MemoryStream();
        // The compressor has to be disposed before ms is read, because it writes its last block
        // and checksum only then.
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.Concat(Chunk("IHDR", ihdr)).Concat(Chunk("IDAT", ms.ToArray())).Concat(Chunk("IEND", Array.Empty<byte>())).ToArray();
    }

    private static OtherPlayerData Read(Dictionary<string, WireValue> props) =>
        OpponentProfile.Read(new PlayerSnapshot(2, "u", "Nick", false, props), DefaultPicture);

    /// <summary>
    /// One shared instance, so a test can recognise the fallback by reference without comparing
    /// pixels.
    /// </summary>
    private static readonly Sprite DefaultPicture = new(new Texture2D(4, 4), name: "default");

    [Theory]
    [InlineData(99, 10)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(7, 7)]
    public void League_is_clamped_to_1_to_10(int sent, int shown) =>
        Assert.Equal(shown, Read(new() { [MatchKeys.UserLeauge] = WireValue.OfInt(sent) }).UserLeauge);

    [Fact]
    public void Names_fall_back_and_are_cut()
    {
        // A nickname of "NA" counts as none, so the user name is shown; a real nickname wins over
        // it. A name of 90 letters is cut to 40, and a rank sent as text is still read as a
        // number.
        Assert.Equal("Bob", Read(new() { [MatchKeys.UserName] = WireValue.OfText("Bob"), [MatchKeys.UserNickName] = WireValue.OfText("NA") }).nikName);
        Assert.Equal("Bobby", Read(new() { [MatchKeys.UserName] = WireValue.OfText("Bob"), [MatchKeys.UserNickName] = WireValue.OfText("Bobby") }).nikName);
        Assert.Equal(40, Read(new() { [MatchKeys.UserName] = WireValue.OfText(new string('x', 90)) }).nikName.Length);
        Assert.Equal(3, Read(new() { [MatchKeys.UserRank] = WireValue.OfText("3") }).UserRank);
    }

    /// <summary>
    /// 512 pixels is the last accepted width, and 513 fails even with a height of only 40. The
    /// fourth entry starts like a JPEG, and the fifth is too short to hold the PNG signature.
    /// </summary>
    public static TheoryData<byte[], bool> Pictures => new()
    {
        { Png(64, 64), true },
        { Png(512, 512), true },
        { Png(513, 40), false },
        { new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, false },
        { new byte[] { 1, 2, 3 }, false },
    };

    [Theory, MemberData(nameof(Pictures))]
    public void A_picture_that_is_no_small_png_gives_the_default(byte[] bytes, bool own)
    {
        var dp = Read(new() { [MatchKeys.PlayerDP] = WireValue.OfBytes(bytes) }).PlayerDP;
        Assert.Equal(own, !ReferenceEquals(dp, DefaultPicture));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(1, 1)]
    [InlineData(0, null)]
    [InlineData(11, null)]
    public void The_rooms_round_count_is_used_only_within_1_to_10(int sent, int? used) =>
        Assert.Equal(used, OpponentProfile.RoundCount(new Dictionary<string, WireValue> { [MatchKeys.CurrentRoundNo] = WireValue.OfInt(sent) }));

    [Theory]
    [InlineData(1010, 1010)]
    [InlineData(1030, 1030)]
    [InlineData(1031, 0)]
    [InlineData(-1, 0)]
    public void A_start_time_over_30_seconds_ahead_is_ignored(double sent, double used) =>
        Assert.Equal(used, OpponentProfile.StartTime(new Dictionary<string, WireValue> { [MatchKeys.StartTime] = WireValue.OfDouble(sent) }, now: 1000));
}

/// <summary>The player's own picture as the other player gets it, through the shipped wiring.</summary>
[Collection("TestGame")]
public class OwnPictureTests
{
    [Fact]
    public void The_chosen_avatar_is_published_as_its_png_and_reads_back_as_the_opponents_picture()
    {
        using var game = Support.TestGame.Fresh();
        var net = new LoopbackMatchService();
        NetworkManager.Service = net;
        var profile = Tolvane.Profile.UserProfile.Instance;

        // no picture of one's own: none is sent, and the other side shows its default
        profile.playerAvatarImage = null;
        NetworkManager.Instance.SetUserDataInPhoton();
        Assert.False(net.PlayerProps!.ContainsKey(MatchKeys.PlayerDP));

        profile.playerAvatarImage = Tolvane.Engine.Resources.LoadSprite("Customise/avatar3");
        NetworkManager.Instance.SetUserDataInPhoton();
        var sent = Assert.IsType<byte[]>(net.PlayerProps![MatchKeys.PlayerDP]);
        // Equality with the file on disk shows that the picture is sent as its own bytes and not
        // encoded again.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Desktop.TestPaths.RepoRoot, "src", "Tolvane", "Resources", "Customise", "avatar3.png")), sent);
        var peer = new PlayerSnapshot(2, "p", "Peer", false, new() { [MatchKeys.PlayerDP] = WireValue.OfBytes(sent) });
        // The default is null here, so a picture can only come from the sent bytes.
        var shown = OpponentProfile.Read(peer, null).PlayerDP;
        Assert.Equal((192, 192), (shown!.texture.width, shown.texture.height));

        // a part of a texture, a picture too large for the wire, or one made from no PNG is not sent
        var whole = profile.playerAvatarImage!;
        // The avatar is 192 by 192, so this rectangle covers a quarter of its texture.
        Assert.Null(NetworkManager.PictureForPeer(new Sprite(whole.texture, new Rect(0, 0, 96, 96))));
        Assert.Null(NetworkManager.PictureForPeer(Sprite.Create(Texture2D.FromBytes(OpponentProfileTests.Png(600, 600))!)));
        Assert.Null(NetworkManager.PictureForPeer(Sprite.Create(new Texture2D(64, 64))));
    }
}
