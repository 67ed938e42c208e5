using System.Globalization;
using System.Text.Json;
using Vialora.Platform;
using Vialora.Platform.Services;
using Vialora.Scenes;

namespace Vialora.Remote;

/// <summary>Remote configuration and analytics: the two controllers, and the dump's <c>remote</c>, <c>remoteFetch</c>, <c>events</c> and <c>outbox</c>.</summary>
public sealed class RemoteScenePart : IScenePart
{
    public void Build(SceneContext scene)
    {
        scene.Managers.AddComponent<AttributionEvents>();
        var remote = scene.Managers.AddComponent<RemoteConfigController>();
        var engine = scene.Engine;
        engine.StateSections.Add(new StateSection(w => WriteRemote(w, engine)));
        // A fetch counts once its values are in, so a script can wait for it.
        engine.StateSections.Add(new StateSection(w => WriteFetch(w, remote.FetchState)));
        engine.StateSections.Add(new StateSection(w => WriteEvents(w, engine.Services.Journal)));
        engine.StateSections.Add(new StateSection(w => WriteOutbox(w, engine)));
    }

    private static void WriteRemote(Utf8JsonWriter w, Engine engine)
    {
        var values = RemoteValues.Of(engine);
        w.WriteStartObject("remote");
        foreach (var key in RemoteConfigController.Keys)
        {
            switch (key.Get(values))
            {
                case bool b: w.WriteBoolean(key.Key, b); break;
                case long l: w.WriteNumber(key.Key, l); break;
                case var v: w.WriteString(key.Key, v?.ToString()); break;
            }
        }
        w.WriteEndObject();
    }

    private static void WriteFetch(Utf8JsonWriter w, RemoteFetchInfo info)
    {
        w.WriteStartObject("remoteFetch");
        w.WriteString("status", info.LastFetchStatus.ToString().ToLowerInvariant());
        w.WriteString("reason", info.LastFetchFailureReason.ToString().ToLowerInvariant());
        w.WriteNumber("fetches", info.Fetches);
        if (info.FetchTime is { } t) w.WriteString("lastFetch", t.ToString("o", CultureInfo.InvariantCulture));
        else w.WriteNull("lastFetch");
        // How the values of the last fetch came: a body, the server's 304, or no request within its max-age.
        w.WriteString("answer", JsonNamingPolicy.CamelCase.ConvertName(info.Answer.ToString()));
        if (info.FreshUntil is { } f) w.WriteString("freshUntil", f.ToString("o", CultureInfo.InvariantCulture));
        else w.WriteNull("freshUntil");
        w.WriteEndObject();
    }

    private static void WriteEvents(Utf8JsonWriter w, EventJournal journal)
    {
        w.WriteStartArray("events");
        foreach (var e in journal.Events)
        {
            w.WriteStartObject();
            w.WriteString("channel", e.Channel);
            w.WriteString("name", e.Name);
            w.WriteStartObject("params");
            foreach (var p in e.Params)
            {
                switch (p.Value)
                {
                    case string s: w.WriteString(p.Name, s); break;
                    case int i: w.WriteNumber(p.Name, i); break;
                    case long l: w.WriteNumber(p.Name, l); break;
                    case float f: w.WriteNumber(p.Name, f); break;
                    case double d: w.WriteNumber(p.Name, d); break;
                    default: w.WriteString(p.Name, p.Value?.ToString()); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteOutbox(Utf8JsonWriter w, Engine engine)
    {
        var outbox = engine.Store.Outbox;
        w.WriteStartObject("outbox");
        w.WriteNumber("pending", outbox.Pending);
        w.WriteNumber("sent", outbox.Sent);
        w.WriteNumber("dropped", outbox.Dropped);
        w.WriteEndObject();
    }
}
