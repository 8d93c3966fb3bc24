using System.Collections;
using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Services;

/// <summary>
/// The services layer's HTTP client: a queue of requests updated once a frame in queue order, and a simple
/// GET that hands back (text, error flag). Nothing blocks the frame: host checks and requests run off the
/// main thread and their results are taken up here on a later frame.
/// </summary>
public sealed class WWWHttpHelper : MonoSingleton<WWWHttpHelper>
{
    public static readonly List<WWWHttpData> mUpdateList = new();

    internal static void ResetStatics() => mUpdateList.Clear();

    public static WWWHttpData ToGet(string aUrl, Action<WWWHttpData>? aCallback, float timeOut = 0)
    {
        var d = new WWWHttpData { url = aUrl, json = "", IsJson = false, aCallback = aCallback };
        if (timeOut > 0) d.TimeOut = timeOut;
        AddData(aUrl, d);
        return d;
    }

    public static WWWHttpData ToPost(string url, string json, Action<WWWHttpData>? aCallback)
    {
        var d = new WWWHttpData { url = url, json = json ?? "", IsJson = true, aCallback = aCallback };
        AddData(url, d);
        return d;
    }

    public static WWWHttpData ToPostByte(string url, string json, Action<WWWHttpData>? aCallback)
    {
        var d = new WWWHttpData { url = url, json = json ?? "", IsJson = false, aCallback = aCallback };
        AddData(url, d);
        return d;
    }

    public static void AddData(string aUrl, WWWHttpData data)
    {
        _ = Instance; // the per-frame update lives on the singleton
        mUpdateList.Add(data);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < mUpdateList.Count; i++)
        {
            var d = mUpdateList[i];
            d.Update(dt);
            if (d.IsDispose)
            {
                // Another request may have been queued from the callback; remove this one by identity.
                int at = mUpdateList.IndexOf(d);
                if (at >= 0) mUpdateList.RemoveAt(at);
                if (at >= 0 && at <= i) i--;
            }
        }
    }

    /// <summary>Simple GET: (reply text, false) on success, (error text, true) on failure; no retry, no fallback.</summary>
    public static void ToGet(string aUrl, Action<string, bool> aCallback, int timeOut)
    {
        Log.Info("【ToGet】:" + HttpText.WithoutQuery(aUrl));
        Instance.StartCoroutine(SimpleGet(aUrl, aCallback, timeOut));
    }

    static IEnumerator SimpleGet(string aUrl, Action<string, bool> aCallback, int timeOut)
    {
        HttpAttempt? w = null;
        string? startError = null;
        // Without a time-out of its own the answer is still awaited only so long: the caller always hears back.
        try { w = HttpAttempt.Start(aUrl, "", "data", timeOut > 0 ? timeOut : 60); }
        catch (Exception e) when (e is UriFormatException or NotSupportedException or ArgumentException) { startError = e.Message; }
        if (w == null)
        {
            Log.Error("【ToGet Error】:" + startError);
            aCallback(startError ?? "", true);
            yield break;
        }
        while (!w.IsDone) yield return null;
        if (w.Error != null)
        {
            Log.Error("【ToGet Error】:" + w.Error);
            aCallback(w.Error, true);
        }
        else
        {
            var text = HttpText.Decode(w.Body);
            Log.Info("【ToGet OK】:" + text);
            aCallback(text, false);
        }
        w.Dispose();
    }
}
