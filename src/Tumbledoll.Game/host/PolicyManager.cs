/*
 * Hides its button when the host answers "-1", DesktopHost's reply when PrivacyAddress is no http
 * or https address; clicks send Policy.
 */
using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Game.Host;

/// <summary>The privacy-policy button.</summary>
public sealed class PolicyManager : HostButtonDetector
{
    protected override string HostMethod => "SetPolicy";
    protected override string Callback => nameof(setPolicy);
    protected override string ClickMethod => "Policy";

    [HostCallback]
    public void setPolicy(string value) => Answered(value);
}
