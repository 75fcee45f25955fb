namespace LaneSiege.Services.Ads;

/// <summary>Receives the result of each shown ad.</summary>
public interface IAdResultListener
{
    /// <summary>The ad of <paramref name="placementId"/> ended with <paramref name="result"/>.</summary>
    void OnAdResult(string placementId, AdResult result);
}
