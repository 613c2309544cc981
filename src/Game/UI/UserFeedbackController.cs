namespace Game.UI;

/// <summary>The feedback question, offered once per install when the building reaches its fourth step.</summary>
public sealed class UserFeedbackController : OneTimePopupController<UserFeedbackController>
{
    public const string UserFeedbackPopupKey = "UserFeedbackPopup";

    /// <summary>The answer: 1 for yes, 0 for no.</summary>
    public event Action<int>? UserFeedbackEvent;

    protected override string OfferedKey => UserFeedbackPopupKey;

    protected override void OnAnswer(bool answer) => UserFeedbackEvent?.Invoke(answer ? 1 : 0);
}
