using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services.StandIns;

/// <summary>
/// The attribution service of the desktop game, in place of an attribution SDK. Its handle queues every event
/// in a file in the data directory and a delivery loop on the main thread sends the signed-in user's events in
/// batches until the server has accepted them; each event has an id of its own, so a batch sent again after a
/// lost answer is stored once. The attribution answer comes from the server.
/// </summary>
public sealed class AttributionStandIn : Component, ITenjinPlatform
{
    private readonly CancellationTokenSource _cancel = new();
    private AttributionOptions _options = new();
    private IAttributionTransport _transport = new CloudAttributionTransport();
    private IAdImpressionSource? _impressions;
    private string _dataDirectory = "";
    private AttributionClient? _client;
    private bool? _consentNotSent;

    /// <summary>The event that tells the attribution service each consent answer, "accepted" or "rejected".</summary>
    public const string ConsentEvent = "consent";

    /// <summary>The queue; absent until the handle was asked for.</summary>
    public AttributionQueue? Queue => _client?.Queue;

    public AttributionClient? Client => _client;

    public static AttributionStandIn Create(Scene scene, string dataDirectory, IAdImpressionSource? impressions = null,
        IAttributionTransport? transport = null, AttributionOptions? options = null, ConsentStandIn? consent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        var standIn = new AttributionStandIn
        {
            _dataDirectory = dataDirectory,
            _impressions = impressions,
            _transport = transport ?? new CloudAttributionTransport(),
            _options = (options ?? new AttributionOptions()).Validate(),
        };
        scene.CreateObject("Attribution").AddComponent(standIn);
        if (consent != null) consent.AnswerChanged += standIn.ConsentAnswered;
        return standIn;
    }

    /// <summary>The one handle; the first call opens the queue and starts delivering in the next frame.</summary>
    public ITenjinSdk GetInstance(string apiKey)
    {
        if (string.IsNullOrWhiteSpace(apiKey)) throw new ArgumentException("The attribution API key is empty.", nameof(apiKey));
        if (_client != null) return _client;
        var context = SceneObject?.Scene?.Context ?? throw new InvalidOperationException("the attribution stand-in is not in a scene");
        var queue = new AttributionQueue(_dataDirectory, EngineClock.TimeProvider);
        if (queue.LoadProblem != null) EngineLog.LogError("Attribution: " + queue.LoadProblem, this);
        _client = new AttributionClient(queue, _transport, _options, _impressions, this);
        var token = _cancel.Token;
        context.Post(_ => _ = _client.DeliverLoop(token), null);
        if (_consentNotSent is { } answer) ConsentAnswered(answer);
        return _client;
    }

    /// <summary>Each answer, the first and every change, reaches the attribution service, which uses data by it.</summary>
    private void ConsentAnswered(bool accepted)
    {
        _consentNotSent = _client is null ? accepted : null;
        _client?.SendEvent(ConsentEvent, accepted ? ConsentStore.Accepted : ConsentStore.Rejected);
    }

    protected override void OnDestroy() => _cancel.Cancel();
}
