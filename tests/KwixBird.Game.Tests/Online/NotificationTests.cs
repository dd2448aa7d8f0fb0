/*
 * Checks when the game registers for push messages and when it posts its token again. The manager
 * acts about one second after a scene loads, so the tests move the game's clock past that mark and
 * then read the Registered flag or the bodies a scripted server received.
 */
using KwixBird.Platform;
using KwixBird.Services.Notifications;
using KwixBird.Tests.Shared;

namespace KwixBird.Game.Tests.Online;

/// <summary>Push registration against the real server and a scripted one that counts and fails posts.</summary>
public sealed class NotificationTests
{
    private const string Path = NotificationManager.RegisterPath;

    private static NotificationManager Manager => GameObject.Find("NotificationManager")!.GetComponent<NotificationManager>()!;

    [Fact]
    public void One_second_after_the_scene_loads_the_token_reaches_the_real_server()
    {
        using var server = new OnlineServer();
        using GameFixture game = OnlineGame.Launch(server.Url);
        // Stops just short of the one-second mark; the next 0.1 seconds cross it, at 1.05, and
        // three more frames let the answer arrive.
        game.Seconds(0.95);
        Assert.False(NotificationManager.Registered);
        game.Seconds(0.1);
        game.Step(3);
        Assert.True(NotificationManager.Registered);
        Assert.Equal(NotificationType.Badge | NotificationType.Sound | NotificationType.Alert, NotificationServices.DeclaredTypes);
    }

    [Fact]
    public void After_a_successful_post_a_reload_posts_nothing_and_after_a_failed_one_the_same_token_goes_again()
    {
        using var scripted = new ScriptedServer();
        int posts = 0;
        // The first post fails and later ones succeed.
        scripted.Answers(Path, () => new ScriptedServer.Answer(++posts == 1 ? 500 : 200, """{"registered":true}"""));
        using GameFixture game = OnlineGame.Launch(scripted.Url);
        game.Seconds(1.2);
        Assert.False(NotificationManager.Registered);

        // The first reload repeats the failed post and succeeds, so the second has nothing to
        // send: three loads, two posts.
        for (int load = 0; load < 2; load++)
        {
            Buttons.Instance!.Restart();
            game.Seconds(1.2);
        }

        List<string> bodies = scripted.BodiesSentTo(Path);
        Assert.Equal(2, bodies.Count);
        Assert.Equal(bodies[0], bodies[1]);
        Assert.Matches("^regId=[A-Za-z0-9_-]{43}$", bodies[0]);
        Assert.True(NotificationManager.Registered);
    }

    [Fact]
    public void A_registration_that_finishes_with_an_error_posts_nothing()
    {
        using var scripted = new ScriptedServer();
        scripted.Answers(Path, 200, """{"registered":true}""");
        using GameFixture game = OnlineGame.Launch(scripted.Url);
        // Must be set before the one-second mark, when registration reads it; asking for no type
        // is what makes it end with an error.
        Manager.m_notificationType = NotificationType.None;
        game.Seconds(1.5);

        Assert.Empty(scripted.BodiesSentTo(Path));
        Assert.False(NotificationManager.Registered);
    }
}
