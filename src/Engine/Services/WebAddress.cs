using System.Diagnostics;

namespace Furrow.Engine;

/// <summary>Opens web addresses in the user's browser: http and https only, never through a shell.</summary>
public static class WebAddress
{
    /// <summary>Replaced in tests to see what would be opened.</summary>
    public static Action<Uri> Opener
    {
        get => ServiceRegistry.Current.WebOpener;
        set => ServiceRegistry.Current.WebOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True when <paramref name="address"/> is an absolute http or https address.</summary>
    public static bool IsAllowed(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        uri = parsed;
        return true;
    }

    /// <summary>Opens the address if it is allowed; otherwise logs a warning and does nothing.</summary>
    public static bool Open(string? address)
    {
        if (!IsAllowed(address, out var uri))
        {
            Debug.LogWarning($"not opening \"{address}\": only http and https addresses are opened");
            return false;
        }
        try
        {
            Opener(uri!);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"could not open {uri}: {e.Message}");
            return false;
        }
    }

    internal static void OpenWithSystem(Uri uri)
    {
        // The address goes to the opener as one argument, never through a shell that could reinterpret it.
        string program;
        if (OperatingSystem.IsWindows())
            program = "explorer.exe";
        else if (OperatingSystem.IsMacOS())
            program = "open";
        else
            program = "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        using var _ = Process.Start(psi);
    }
}
