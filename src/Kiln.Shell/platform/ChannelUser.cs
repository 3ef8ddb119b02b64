namespace Kiln.Shell.Platform;

/// <summary>A channel account as the channel reports it after a login or an account switch.</summary>
/// <param name="UserId">The channel's user id.</param>
/// <param name="UserName">The name the user signed in with.</param>
/// <param name="Token">The channel's signed login token.</param>
/// <param name="Message">Any note of the channel; may be empty.</param>
public sealed record ChannelUser(string UserId, string UserName, string Token, string Message);
