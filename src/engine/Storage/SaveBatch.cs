namespace PixelSiege.Engine.Storage;

/// <summary>
/// Values that change together are committed together: while a batch is open, saves of its store only mark the
/// changes; disposing the outermost batch commits them as one transaction (through <see cref="KeyValueStore.TrySave"/>).
/// Use it with <c>using</c>.
/// </summary>
public readonly struct SaveBatch : IDisposable
{
    private readonly KeyValueStore? store;

    internal SaveBatch(KeyValueStore store) => this.store = store;

    /// <summary>Ends the batch; the outermost one commits what is pending.</summary>
    public void Dispose() => store?.EndBatch();
}
