using KwixBird.Platform;
using static KwixBird.Game.Scenes.SceneKit;

namespace KwixBird.Game.Scenes;

/// <summary>The pooled templates of the play scenes.</summary>
internal static class Templates
{
    /// <summary>A pipe pair: eight halves in four styles around the gap, two deadly boxes and the score zone.</summary>
    public static GameObject PipePair(string name)
    {
        GameObject pair = Template(name);
        float top = Tuning.GapCentre + Tuning.Gap / 2f;
        float bottom = Tuning.GapCentre - Tuning.Gap / 2f;
        GameObject Half(string half, string sprite, float y, bool shown)
        {
            GameObject go = Obj(half, pair, y: y, active: shown);
            go.Sprite(sprite, order: 0);
            return go;
        }
        Pipe pipe = pair.AddComponent<Pipe>();
        pipe.Speed = Tuning.PipeSpeed;
        pipe.PowerUpSpeed = Tuning.PipeSpeedZunk;
        pipe.PowerUpSpeedMtn = Tuning.PipeSpeedMtn;
        pipe.PowerUpSpeedSanic = Tuning.PipeSpeedSanic;
        pipe.PowerUpSpeedIlluminati = Tuning.PipeSpeedIlluminati;
        pipe.Pipe_Up = Half("Pipe_Up", "pipe_up", top, shown: true);
        pipe.Pipe_Down = Half("Pipe_Down", "pipe_down", bottom, shown: true);
        pipe.Zonko_Up = Half("Zonko_Up", "pipe_zunk_up", top, shown: false);
        pipe.Zonko_Down = Half("Zonko_Down", "pipe_zunk_down", bottom, shown: false);
        pipe.Illuminati_Up = Half("Illuminati_Up", "pipe_illuminati_up", top, shown: false);
        pipe.Illuminati_Down = Half("Illuminati_Down", "pipe_illuminati_down", bottom, shown: false);
        pipe.Mtn_Up = Half("Mtn_Up", "pipe_mtn_up", top, shown: false);
        pipe.Mtn_Down = Half("Mtn_Down", "pipe_mtn_down", bottom, shown: false);
        Obj("UpperBody", pair, y: top + Tuning.PipeLength / 2f, tag: BirdController.ObstacleTag).Box(Tuning.PipeWidth, Tuning.PipeLength);
        Obj("LowerBody", pair, y: bottom - Tuning.PipeLength / 2f, tag: BirdController.ObstacleTag).Box(Tuning.PipeWidth, Tuning.PipeLength);
        Obj("ScoreZone", pair, x: Tuning.PipeWidth / 2f, y: Tuning.GapCentre, tag: BirdController.ScoresTag).Box(0.04f, Tuning.Gap);
        return pair;
    }

    /// <summary>A pickup of one kind: its picture, a trigger body and the tag that says what it gives.</summary>
    public static GameObject Pickup(string name, string sprite, string tag)
    {
        GameObject pickup = Template(name, tag);
        pickup.Sprite(sprite, order: 5);
        pickup.AddComponent<CircleCollider2D>().Radius = Tuning.PickupRadius;
        pickup.AddComponent<PowerUp>().Speed = Tuning.PipeSpeed;
        return pickup;
    }

    /// <summary>The hit-marker: pops where the bird dies and returns to the pool on its own.</summary>
    public static GameObject Hitmark()
    {
        GameObject marker = Template(BirdController.HitmarkName);
        marker.Sprite("hitmarker", order: 30);
        marker.Animated("Pop", [State("Pop", "anim_hitmark_pop")]);
        marker.AddComponent<KwixAnim>().AnimTime = Assets.Animation("anim_hitmark_pop").Length;
        return marker;
    }

    /// <summary>A one-shot sound player of the audio service.</summary>
    public static GameObject AudioPlayer()
    {
        GameObject player = Template(AudioUtility.AudioObjectName);
        player.Audio();
        return player;
    }
}
