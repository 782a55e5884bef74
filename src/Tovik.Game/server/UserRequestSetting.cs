namespace Tovik;

/// <summary>
/// Builds a partial profile update from the local profile: each setter copies one current value, so
/// a sender changes and stores the profile first, then sends what it changed.
/// </summary>
public class UserRequestSetting
{
    private readonly UserRequestData _data = new();

    public UserRequestSetting SetDoneRate()
    {
        _data.IsAlreadyRate = DataSelf.Instance!.User.IsAlreadyRate;
        return this;
    }

    public UserRequestSetting SetDoneTutorial()
    {
        _data.TutorialStatus = DataSelf.Instance!.User.TutorialStatus;
        return this;
    }

    public UserRequestSetting SetLastPlaySeconds()
    {
        _data.LastPlaySeconds = DataSelf.Instance!.User.LastPlaySeconds;
        return this;
    }

    public UserRequestData Build() => _data;
}
