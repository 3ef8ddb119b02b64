/*
 * Holds one role report as text; SDKAdapter.ParseRole fills it, and Upload may hand the same
 * object to two SDK report calls, between which the init-only properties cannot be reassigned.
 */
namespace Kiln.Shell.Platform;

/// <summary>The role record that role reports carry to the channel.</summary>
public sealed class RoleData
{
    public const string Default = "default";

    public string Balance { get; init; } = "";
    public string RoleId { get; init; } = "";
    public string RoleLevel { get; init; } = "";
    public string RoleName { get; init; } = "";
    public string ServerId { get; init; } = "";
    public string ServerName { get; init; } = "";
    public string VipLevel { get; init; } = "";
    public string CreateTime { get; init; } = "";
    public string Power { get; init; } = "";
    /// <summary>
    /// ParseRole sets nothing from here down, so its reports carry "default" in these, while every
    /// property above comes from a required key.
    /// </summary>
    public string PartyName { get; init; } = Default;
    public string Gender { get; init; } = Default;
    public string PartyId { get; init; } = Default;
    public string ProfessionId { get; init; } = Default;
    public string Profession { get; init; } = Default;
    public string PartyRoleId { get; init; } = Default;
    public string PartyRoleName { get; init; } = Default;
    public string FriendList { get; init; } = Default;
}
