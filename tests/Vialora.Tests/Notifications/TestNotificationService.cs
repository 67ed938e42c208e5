/*
 * Answers desktop notification calls over a D-Bus connection so that a test can see what was sent
 * and choose how the service behaves. StartAsync connects, registers the handler and takes the
 * well-known name, and from then on HandleMethodAsync runs for incoming calls. Mode is looked at
 * before the member name, so Error and Never apply to GetCapabilities as well as to Notify. The
 * handler and the test share the recorded calls, which are guarded by a lock, and Dispose releases
 * the calls left without an answer before the connection.
 */
using Tmds.DBus.Protocol;

namespace Vialora.Tests.Notifications;

/// <summary>
/// A small org.freedesktop.Notifications of the test's own on a private bus: it records every Notify call and
/// answers, refuses with an error, or never answers, as the test sets <see cref="Mode"/>.
/// </summary>
internal sealed class TestNotificationService : IPathMethodHandler, IDisposable
{
    public enum Answer { Id, Error, Never }

    /// <summary>
    /// Hints keeps only the keys of the hint dictionary, so a test can check that a hint was sent
    /// but not its value.
    /// </summary>
    public sealed record Call(string AppName, string Icon, string Summary, string Body, IReadOnlyCollection<string> Hints, DateTimeOffset At);

    private readonly DBusConnection _connection;
    private readonly List<Call> _calls = new();
    /// <summary>
    /// Contexts taken over in Never mode; this class owns them until Dispose.
    /// </summary>
    private readonly List<MethodContext> _unanswered = new();

    private TestNotificationService(DBusConnection connection) => _connection = connection;

    public Answer Mode { get; set; } = Answer.Id;

    /// <summary>Whether GetCapabilities names body-markup.</summary>
    public bool Markup { get; set; }

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    public IReadOnlyList<Call> Calls
    {
        // A copy made under the lock lets the test enumerate while the handler adds further calls.
        get { lock (_calls) return _calls.ToList(); }
    }

    // Off the test's synchronization context: the service answers while the test thread runs frames.
    public static Task<TestNotificationService> StartAsync(string address) => Task.Run(async () =>
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync().ConfigureAwait(false);
        var service = new TestNotificationService(connection);
        // The handler goes in before the name is requested, so a client that finds the name finds
        // an answer behind it.
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default).ConfigureAwait(false);
        return service;
    });

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.Notifications")
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        if (Mode == Answer.Never)
        {
            // Keeps the library from disposing the context when the handler returns, which leaves
            // the caller waiting.
            context.DisposesAsynchronously = true;
            lock (_unanswered) _unanswered.Add(context);
            return default;
        }
        if (Mode == Answer.Error)
        {
            context.ReplyError("org.freedesktop.DBus.Error.Failed", "the test service refuses");
            return default;
        }
        switch (request.MemberAsString)
        {
            case "GetCapabilities":
                using (var w = context.CreateReplyWriter("as"))
                {
                    w.WriteArray(Markup ? ["body", "body-markup"] : (string[])["body"]);
                    context.Reply(w.CreateMessage());
                }
                break;
            case "Notify":
                // The body is read strictly in its wire order, so values that are not recorded
                // must still be read to reach the next one.
                var r = request.GetBodyReader();
                var app = r.ReadString();
                r.ReadUInt32();
                var icon = r.ReadString();
                var summary = r.ReadString();
                var body = r.ReadString();
                r.ReadArrayOfString();
                var hints = r.ReadDictionaryOfStringToVariantValue();
                r.ReadInt32();
                int id;
                lock (_calls)
                {
                    _calls.Add(new Call(app, icon, summary, body, hints.Keys.ToList(), DateTimeOffset.UtcNow));
                    // The count after adding serves as the id: the first call gets 1, the second
                    // 2, and never 0.
                    id = _calls.Count;
                }
                using (var w = context.CreateReplyWriter("u"))
                {
                    w.WriteUInt32((uint)id);
                    context.Reply(w.CreateMessage());
                }
                break;
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    public void Dispose()
    {
        lock (_unanswered)
            foreach (var c in _unanswered) c.Dispose();
        _connection.Dispose();
    }
}
