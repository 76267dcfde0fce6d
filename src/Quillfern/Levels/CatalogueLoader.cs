using Quillfern.Content;
using Quillfern.Engine.Web;

namespace Quillfern.Levels;

/// <summary>
/// Fetches the level catalogue and decides what to store. A download that fails, or whose text is
/// not a valid catalogue for the templates at hand (an error page served as a success, say), is not
/// stored: the shipped copy is, so one bad reply cannot break every level.
/// <code>
/// var request = loader.Start();
/// yield return request.Completion;          // the sequence resumes on the main thread
/// var choice = loader.Decide(request.Result);
/// choice.WriteLog();
/// store.SetString("All_level_Txt", choice.Text);
/// </code>
/// </summary>
public sealed class CatalogueLoader
{
    private readonly CatalogueSource _source;
    private readonly WebGetService _web;
    private readonly Lazy<string> _shippedCatalogue;
    private readonly Lazy<int> _templateCount;

    public CatalogueLoader(CatalogueSource source, WebGetService web, string shippedCatalogue, int templateCount)
        : this(source, web, new Lazy<string>(shippedCatalogue), new Lazy<int>(templateCount))
    {
    }

    private CatalogueLoader(CatalogueSource source, WebGetService web, Lazy<string> shippedCatalogue, Lazy<int> templateCount)
    {
        _source = source;
        _web = web;
        _shippedCatalogue = shippedCatalogue;
        _templateCount = templateCount;
    }

    /// <summary>
    /// A loader that falls back to the shipped catalogue and checks against the shipped templates. Both are
    /// read when the download has finished, not when the loader is made, so the start-up scene does not wait for them.
    /// </summary>
    public static CatalogueLoader ForShippedContent(CatalogueSource source, WebGetService web) =>
        new(source, web, new Lazy<string>(ContentResources.ShippedCatalogue), new Lazy<int>(() => PlatformTemplateSet.Shipped.Count));

    public CatalogueSource Source => _source;

    /// <summary>Starts the download; with a stored copy, as a conditional request that its tag answers.</summary>
    public WebRequest Start(StoredCatalogue? stored = null) => _web.Get(_source.Address, _source.Timeout, _source.MaxBytes, stored?.ETag);

    public CatalogueChoice Decide(WebGetResult result, StoredCatalogue? stored = null)
    {
        if (result.Succeeded && result.NotModified)
        {
            if (stored == null)
                return Shipped($"Level catalogue from {_source.Address} rejected: the server answered 304 Not Modified to a request that named no copy. Using the shipped catalogue.");
            // Checked again: this build of the game may have other templates than the one that stored it.
            var storedFaults = CatalogueValidator.Validate(stored.Text, _templateCount.Value, maxFaults: 1);
            if (storedFaults.Count > 0)
                return Shipped($"Level catalogue from {_source.Address} unchanged, but the stored copy is rejected: {storedFaults[0]}. Using the shipped catalogue.");
            return new CatalogueChoice(stored.Text, true, null) { ETag = stored.ETag, NotModified = true };
        }
        if (!result.Succeeded)
            return Shipped($"Level catalogue download from {_source.Address} failed: {Sentence(result.Error!)} Using the shipped catalogue.");
        if (!CatalogueText.TryDecode(result.Body, out var text, out var undecodable))
            return Shipped($"Level catalogue from {_source.Address} rejected: {undecodable} Using the shipped catalogue.");
        var faults = CatalogueValidator.Validate(text, _templateCount.Value, maxFaults: 1);
        if (faults.Count > 0)
            return Shipped($"Level catalogue from {_source.Address} rejected: {Sentence(faults[0].ToString())} Using the shipped catalogue.");
        // Stored without its final line break: the text then holds exactly the lines that were checked.
        return new CatalogueChoice(LevelCatalogue.WithoutFinalLineBreak(text), true, null) { ETag = result.ETag };
    }

    /// <summary>Start and decide in one, for callers off the frame loop (tools, tests).</summary>
    public async Task<CatalogueChoice> LoadAsync(StoredCatalogue? stored = null)
    {
        var result = await Start(stored).Completion.ConfigureAwait(false);
        return Decide(result, stored);
    }

    /// <summary>The shipped copy with a reason, for a request that could not even be started or read.</summary>
    public CatalogueChoice Failed(Exception e) =>
        Shipped($"Level catalogue download from {_source.Address} failed: {Sentence(e.Message)} Using the shipped catalogue.");

    private CatalogueChoice Shipped(string errorLine) => new(_shippedCatalogue.Value, false, errorLine);

    private static string Sentence(string text)
    {
        text = text.TrimEnd();
        return text.Length > 0 && text[^1] is '.' or '!' or '?' ? text : text + ".";
    }
}
