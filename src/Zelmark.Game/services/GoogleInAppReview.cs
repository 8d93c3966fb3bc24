using System.Diagnostics;
using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>Opens the platform's in-app review (the review panel calls it after a 4 or 5 star rating).</summary>
public static class GoogleInAppReview
{
    /// <summary>Runs the review flow as a routine of the services facade; without a facade nothing happens.</summary>
    public static void Open()
    {
        var m = SDKManager.Instance;
        if (m == null || !m.IsActiveAndEnabled) { Log.Info("review: no services object"); return; }
        m.StartCoroutine(m.InAppReview());
    }
}

public enum ReviewErrorCode { NoError, NoStorePage, InvalidStorePage, LaunchFailed }

/// <summary>An asynchronous step of the review flow.</summary>
public sealed class ReviewOperation<T>
{
    public bool IsDone { get; internal set; }
    public ReviewErrorCode Error { get; internal set; }
    public T? Result { get; internal set; }
}

public sealed class ReviewInfo
{
    public Uri StorePage { get; }
    internal ReviewInfo(Uri page) => StorePage = page;
}

/// <summary>
/// The desktop's review manager: the review is the game's store page, named by a setting, opened in the
/// user's browser. Without a page set, the request reports an error and nothing opens.
/// </summary>
public sealed class ReviewManager
{
    /// <summary>How a page is opened; replaced in tests so no browser starts.</summary>
    public static Func<Uri, bool> Opener { get; set; } = OpenInBrowser;

    internal static void ResetStatics() => Opener = OpenInBrowser;

    readonly string storeUrl;
    public ReviewManager(string storeUrl) => this.storeUrl = storeUrl ?? "";

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo> { IsDone = true };
        if (string.IsNullOrWhiteSpace(storeUrl)) op.Error = ReviewErrorCode.NoStorePage;
        else if (!Uri.TryCreate(storeUrl.Trim(), UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp))
            op.Error = ReviewErrorCode.InvalidStorePage;
        else op.Result = new ReviewInfo(u);
        return op;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation<bool> { IsDone = true };
        bool ok;
        try { ok = Opener(info.StorePage); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error("review: the store page could not be opened: " + e.Message);
            ok = false;
        }
        op.Result = ok;
        op.Error = ok ? ReviewErrorCode.NoError : ReviewErrorCode.LaunchFailed;
        return op;
    }

    /// <summary>Hands the address to the desktop's opener as one argument (never through a shell).</summary>
    static bool OpenInBrowser(Uri page)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(page.AbsoluteUri) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(page.AbsoluteUri);
        }
        using var p = Process.Start(psi);
        return p != null;
    }
}
