/*
 * Checks how a picture holder fills its texture from the cached bytes at start and replaces it by
 * download. Each test opens a game fixture, puts bytes in the cache before the first host step,
 * then compares the holder's texture and the cache with what went in. Downloads come from a local
 * server and run as a coroutine that the tests drive frame by frame.
 */
using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Tests.menus;

public class PictureHolderTests
{
    /// <summary>
    /// Limit in real time for one download, so a routine that never ends fails its test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private static byte[] Png(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        t.Fill(c);
        t.Apply();
        return t.EncodeToPNG();
    }

    private static void Cache(byte[] bytes)
    {
        // The name is static and selects the entry that the next save or read uses, so both
        // helpers set it before their call.
        DataHandler.dataName = PrefKeys.Text;
        DataHandler.Save(bytes);
    }

    private static byte[] Cached()
    {
        DataHandler.dataName = PrefKeys.Text;
        return DataHandler.GetArray<byte>();
    }

    [Fact]
    public void AtStartTheCachedPictureIsDecodedAndWithoutOneThereIsNoPicture()
    {
        using (var f = new GameFixture())
        {
            Cache(Png(6, 3, Color.blue));
            var holder = new GameObject("Promotion").AddComponent<data>();
            f.Host.Step();
            Assert.NotNull(holder.T);
            Assert.Equal((6, 3), (holder.T!.width, holder.T.height));
            // Pixel (5, 2) is the last column and row of a 6 x 3 picture, so the whole area must
            // have been decoded.
            Assert.Equal(Color.blue, holder.T.GetPixel(5, 2));
        }
        using (var f = new GameFixture())
        {
            var holder = new GameObject("Promotion").AddComponent<data>();
            f.Host.Step();
            Assert.Null(holder.T);
        }
        using (var f = new GameFixture())
        {
            // Five bytes that are no picture: the holder must stay without one and log no error.
            Cache(new byte[] { 1, 2, 3, 4, 5 });
            var holder = new GameObject("Promotion").AddComponent<data>();
            f.Host.Step();
            Assert.Null(holder.T);
            Assert.Empty(f.Host.Errors);
        }
    }

    [Fact]
    public void ADownloadedPictureReplacesTheOldOneAndIsCachedAsPng()
    {
        using var f = new GameFixture();
        Cache(Png(2, 2, Color.red));
        using var server = new PictureServer(Png(8, 4, Color.green));
        var holder = new GameObject("Promotion").AddComponent<data>();
        holder.ImageUrl = server.Url;
        f.Host.Step();
        // Width 2 shows that the cached picture was up before the download replaces it.
        Assert.Equal(2, holder.T!.width);

        Run(f, holder, holder.DownloadImage());
        Assert.Equal(WebDownload.Result.Success, holder.lastResult);
        Assert.Equal((8, 4), (holder.T!.width, holder.T.height));
        Assert.Equal(Color.green, holder.T.GetPixel(7, 3));
        // Starts at 1 x 1, so a size of 8 x 4 can only come from the cached bytes.
        var cached = new Texture2D(1, 1);
        Assert.True(cached.LoadImage(Cached()));
        Assert.Equal((8, 4), (cached.width, cached.height));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("too large")]
    [InlineData("not web")]
    public void ABadDownloadLeavesPictureAndCacheAsTheyWere(string kind)
    {
        using var f = new GameFixture();
        var old = Png(2, 2, Color.red);
        Cache(old);
        // The default case serves a valid picture, so only the address can be the reason for
        // refusing it; "too large" is one byte over the limit.
        var body = kind switch
        {
            "garbage" => new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 },
            "too large" => new byte[data.MaxDownloadBytes + 1],
            _ => Png(4, 4, Color.green),
        };
        using var server = new PictureServer(body);
        var holder = new GameObject("Promotion").AddComponent<data>();
        holder.ImageUrl = kind == "not web" ? "file:///tmp/promotion.png" : server.Url;
        f.Host.Step();
        var before = holder.T;

        Run(f, holder, holder.DownloadImage());
        // Compares the reference, so even an equal picture decoded anew would fail.
        Assert.Same(before, holder.T);
        Assert.Equal(old, Cached());
        Assert.NotEqual(WebDownload.Result.InProgress, holder.lastResult);
    }

    /// <summary>Runs a routine on the holder until it ends, stepping frames while the worker transfers.</summary>
    private static void Run(GameFixture f, data holder, IEnumerator routine)
    {
        var co = holder.StartCoroutine(routine);
        // The transfer takes real time on another thread, so the limit follows the clock and not
        // the stepped frames.
        var deadline = DateTime.UtcNow + Bound;
        while (!co.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "the download routine did not end in time");
            f.Host.Step();
        }
    }
}
