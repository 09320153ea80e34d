namespace Platform.Cloud.Server;

/// <summary>A paid store order its game has not finished yet, with the game's payload for it.</summary>
internal sealed record UnfinishedOrder(string OrderId, string Uid, string Product, string Payload, long Issued);
