using System.Diagnostics;
using System.Text;

namespace Rickshaw.Platform;

/// <summary>Opens https links from the game's settings in the desktop's browser through xdg-open.</summary>
public static class LinkOpener
{
    /// <summary>Starts a process and says whether it started; replaced in tests.</summary>
    public static Func<ProcessStartInfo, bool> Starter { get; set; } = StartProcess;

    internal static void Reset() => Starter = StartProcess;

    /// <summary>Opens <paramref name="url"/> if it is an absolute https address; anything else is refused and logged.</summary>
    public static bool Open(string? url)
    {
        var refusal = Refusal(url, out var uri);
        if (refusal is not null)
        {
            Debug.Log($"Link refused ({refusal}): {Printable(url)}");
            return false;
        }

        // The address is xdg-open's one argument, never the file to run and never seen by a shell;
        // it goes in the normalised form the check above parsed (escaped, no dot segments), so what
        // the browser is given is exactly what was checked.
        var start = new ProcessStartInfo { FileName = "xdg-open", UseShellExecute = false };
        url = uri!.AbsoluteUri;
        start.ArgumentList.Add(url);
        try
        {
            if (Starter(start))
                return true;
            Debug.Log($"Link not opened (xdg-open did not start): {url}");
        }
#pragma warning disable CA1031 // A link that fails to open must never take the game down, whatever the starter throws.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Debug.Log($"Link not opened (xdg-open: {e.Message}): {url}");
        }
        return false;
    }

    /// <summary>Why <paramref name="url"/> would be refused, or null if it would be opened.</summary>
    public static string? Refusal(string? url) => Refusal(url, out _);

    static string? Refusal(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(url))
            return "empty";
        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
                return "whitespace or control character";
        }
        // xdg-open would read it as an option.
        if (url[0] == '-')
            return "starts with '-'";
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri))
            return "not an absolute address";
        if (uri.Scheme != Uri.UriSchemeHttps)
            return $"scheme '{uri.Scheme}' is not https";
        if (string.IsNullOrEmpty(uri.Host))
            return "no host";
        return null;
    }

    static bool StartProcess(ProcessStartInfo start)
    {
        // Disposing only releases our handle; the browser keeps running.
        using var process = Process.Start(start);
        return process is not null;
    }

    // A refused address may hold line breaks or be huge; keep the log to one readable line.
    static string Printable(string? url)
    {
        if (url is null)
            return "null";
        const int MaxLength = 200;
        var text = new StringBuilder(Math.Min(url.Length, MaxLength) + 2).Append('"');
        foreach (var c in url.Length > MaxLength ? url[..MaxLength] : url)
        {
            if (char.IsControl(c))
                text.Append(@"\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                text.Append(c);
        }
        return text.Append(url.Length > MaxLength ? "\"…" : "\"").ToString();
    }
}
