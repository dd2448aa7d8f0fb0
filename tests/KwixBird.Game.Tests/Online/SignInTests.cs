using KwixBird.Platform;
using KwixBird.Services.GameServices;

namespace KwixBird.Game.Tests.Online;

/// <summary>The automatic sign-in of a launch, against the real embedded server.</summary>
public sealed class SignInTests
{
    [Fact]
    public void First_launch_asks_once_without_a_toast_and_accepting_signs_in_then_later_launches_sign_in_without_asking()
    {
        using var server = new OnlineServer();
        string data = Directory.CreateTempSubdirectory("kwixbird-install-").FullName;
        using (GameFixture game = OnlineGame.Launch(server.Url, data))
        {
            game.Step();
            GameServicesWindows windows = OnlineGame.Windows;
            Assert.True(windows.Prompt.IsOpen);
            Assert.Null(windows.Toasts.Showing);
            game.Click(windows.SignInButton);
            game.StepUntil(() => GameServices.IsSignedIn);
            Assert.Equal(0, PlayerPrefs.GetInt(SocialManager.NO_AUTH, 0));
        }
        using (GameFixture again = OnlineGame.Launch(server.Url, data))
        {
            again.Step();
            Assert.False(OnlineGame.Windows.Prompt.IsOpen);
            again.StepUntil(() => GameServices.IsSignedIn);
            Assert.Null(OnlineGame.Windows.Toasts.Showing);
        }
    }
}
