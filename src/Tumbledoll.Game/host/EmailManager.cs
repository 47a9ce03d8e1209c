/*
 * Asks the host through SetEmail when enabled; the answer either hides the object or becomes the
 * mailbox part of the address written into the label.
 */
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Ui;

namespace Tumbledoll.Game.Host;

/// <summary>The customer-service mail label.</summary>
public sealed class EmailManager : HostDetector
{
    public const string Caption = "客服邮箱：";

    public Label? EmailNum;

    protected override string HostMethod => "SetEmail";
    protected override string Callback => nameof(setEmail);

    protected override void OnCreate() => EmailNum ??= SceneObject.GetComponentInChildren<Label>(includeInactive: true);

    // The label is information, not a button.
    protected override void AfterAsking()
    {
        var button = SceneObject.GetComponent<Button>();
        if (button != null) button.Enabled = false;
    }

    [HostCallback]
    public void setEmail(string value) => Answered(value);

    protected override void Shown(string value)
    {
        if (EmailNum != null) EmailNum.text = Caption + value + HostSettings.For(Context).MailDomain;
    }
}
