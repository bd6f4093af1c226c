namespace Mawpole.Engine.Services.Ads;

/// <summary>The words on one house ad: a headline, a line under it and the button's text.</summary>
public sealed record AdCopy(string Headline, string Body, string Action);
