namespace Zelmark.Game.Services;

/// <summary>Address helpers of the request layer.</summary>
public static class HttpText
{
    /// <summary>The address without its query and fragment: what log lines show, since queries carry tokens.</summary>
    public static string WithoutQuery(string url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        int q = url.IndexOfAny(new[] { '?', '#' });
        return q < 0 ? url : url[..q];
    }

    /// <summary><paramref name="url"/> with its authority (host and port) replaced; empty when the new authority is empty.</summary>
    public static string ReplaceAuthority(string url, string authority)
    {
        if (string.IsNullOrEmpty(authority) || string.IsNullOrEmpty(url)) return "";
        int scheme = url.IndexOf("://", StringComparison.Ordinal);
        int start = scheme < 0 ? 0 : scheme + 3;
        int end = url.IndexOfAny(new[] { '/', '?', '#' }, start);
        if (end < 0) end = url.Length;
        return url[..start] + authority + url[end..];
    }

    /// <summary>A reply body as UTF-8 text, without a leading byte-order mark when the body is longer than one.</summary>
    public static string Decode(byte[]? body)
    {
        body ??= Array.Empty<byte>();
        int skip = body.Length > 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(body, skip, body.Length - skip);
    }
}
