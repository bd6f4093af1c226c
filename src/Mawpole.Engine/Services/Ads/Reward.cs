namespace Mawpole.Engine.Services.Ads;

/// <summary>What a rewarded ad pays out.</summary>
public sealed record Reward(string Type, double Amount);
