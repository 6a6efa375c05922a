using System.Collections;
using Furrow.Engine;
using StbImageSharp;

namespace Furrow.Game;

/// <summary>
/// Holds the cross-promotion picture: at start it decodes the copy cached under "text" (PNG bytes); a
/// download routine, offered to whoever wants a fresh copy, fetches <see cref="ImageUrl"/>, takes the
/// picture and caches its PNG encoding. A bad or oversized download leaves picture and cache as they were.
/// </summary>
public class data : Behaviour
{
    /// <summary>Largest download accepted, bytes.</summary>
    public const long MaxDownloadBytes = 2L * 1024 * 1024;

    /// <summary>Largest picture side accepted, pixels (keeps a small file from unpacking into gigabytes).</summary>
    public const int MaxPictureSide = 4096;

    /// <summary>The picture (null until one is cached or downloaded).</summary>
    public Texture2D? T;

    /// <summary>Where the picture is downloaded from (http or https).</summary>
    public string ImageUrl = "";

    /// <summary>Where the picture is shown (optional).</summary>
    public RawImage? shownOn;

    /// <summary>Seconds a download may take.</summary>
    public float timeoutSeconds = 10f;

    /// <summary>How the last download ended (null before the first).</summary>
    public WebDownload.Result? lastResult { get; private set; }

    protected override void Start()
    {
        DataHandler.dataName = PrefKeys.Text;
        var bytes = DataHandler.GetArray<byte>();
        if (bytes.Length > 0 && Decode(bytes) is { } picture)
            T = picture;
        Show();
    }

    /// <summary>The download routine: start it on any behaviour (or on this one) to refresh the picture.</summary>
    public IEnumerator DownloadImage()
    {
        var download = WebDownload.Start(ImageUrl, MaxDownloadBytes, TimeSpan.FromSeconds(Math.Max(0.1f, timeoutSeconds)));
        yield return download.Wait();
        lastResult = download.result;
        if (!download.succeeded || download.data is null)
        {
            Debug.LogWarning($"{name}: no new picture ({download.error})");
            yield break;
        }
        var picture = Decode(download.data);
        if (picture is null)
            yield break;
        T = picture;
        DataHandler.dataName = PrefKeys.Text;
        DataHandler.Save(picture.EncodeToPNG());
        Show();
    }

    /// <summary>Starts <see cref="DownloadImage"/> on this holder.</summary>
    public Coroutine StartDownload() => StartCoroutine(DownloadImage());

    private Texture2D? Decode(byte[] bytes)
    {
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, false));
            if (info is not { } i || i.Width < 1 || i.Height < 1 || i.Width > MaxPictureSide || i.Height > MaxPictureSide)
            {
                Debug.LogWarning($"{name}: the picture is not an image of at most {MaxPictureSide} pixels a side");
                return null;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Debug.LogWarning($"{name}: the picture is not readable ({e.Message})");
            return null;
        }
        var picture = new Texture2D(2, 2) { name = "Promotion" };
        return picture.LoadImage(bytes) ? picture : null;
    }

    private void Show()
    {
        if (shownOn is null || !shownOn.IsAlive)
            return;
        shownOn.texture = T;
        shownOn.gameObject.SetActive(T is not null);
    }
}
