namespace LaneSiege.Services.Http;

/// <summary>Status and body of one server answer.</summary>
internal readonly record struct ServerAnswer(int Status, string Body, TimeSpan? RetryAfter)
{
    public bool IsSuccess => Status is >= 200 and < 300;
}
