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
        (GameObject Up, GameObject Down) Halves(string name, PipeStyle style)
        {
            bool shown = style == PipeStyle.Ordinary;
            GameObject up = Obj($"{name}_Up", pair, y: top, active: shown);
            up.Sprite($"{style.ArtName()}_up", order: 0);
            GameObject down = Obj($"{name}_Down", pair, y: bottom, active: shown);
            down.Sprite($"{style.ArtName()}_down", order: 0);
            if (style == PipeStyle.Zunk)
            {
                up.AddComponent<CalmFade>();
                down.AddComponent<CalmFade>();
            }
            return (up, down);
        }
        Pipe pipe = pair.AddComponent<Pipe>();
        pipe.Speed = PowerUpKinds.None.PipeSpeed;
        pipe.PowerUpSpeed = PowerUpKinds.Zunk.PipeSpeed;
        pipe.PowerUpSpeedMtn = PowerUpKinds.Mtn.PipeSpeed;
        pipe.PowerUpSpeedSanic = PowerUpKinds.Sanic.PipeSpeed;
        pipe.PowerUpSpeedIlluminati = PowerUpKinds.Illuminati.PipeSpeed;
        (pipe.Pipe_Up, pipe.Pipe_Down) = Halves("Pipe", PipeStyle.Ordinary);
        (pipe.Zonko_Up, pipe.Zonko_Down) = Halves("Zonko", PipeStyle.Zunk);
        (pipe.Illuminati_Up, pipe.Illuminati_Down) = Halves("Illuminati", PipeStyle.Illuminati);
        (pipe.Mtn_Up, pipe.Mtn_Down) = Halves("Mtn", PipeStyle.Mtn);
        Obj("UpperBody", pair, y: top + Tuning.PipeLength / 2f, tag: Tags.Obstacle).Box(Tuning.PipeWidth, Tuning.PipeLength);
        Obj("LowerBody", pair, y: bottom - Tuning.PipeLength / 2f, tag: Tags.Obstacle).Box(Tuning.PipeWidth, Tuning.PipeLength);
        Obj("ScoreZone", pair, x: Tuning.PipeWidth / 2f, y: Tuning.GapCentre, tag: Tags.Scores).Box(0.04f, Tuning.Gap);
        return pair;
    }

    /// <summary>A pickup of one kind: its picture, a trigger body and the tag that says what it gives.</summary>
    public static GameObject Pickup(PickupLook look, string tag)
    {
        GameObject pickup = Template(look.Template, tag);
        pickup.Sprite(look.Sprite, order: 5);
        pickup.AddComponent<CircleCollider2D>().Radius = Tuning.PickupRadius;
        pickup.AddComponent<PowerUp>().Speed = Tuning.PipeSpeed;
        return pickup;
    }

    /// <summary>The hit-marker: pops where the bird dies and returns to the pool on its own.</summary>
    public static GameObject Hitmark()
    {
        GameObject marker = Template(PoolNames.Hitmark);
        marker.Sprite("hitmarker", order: 30);
        marker.Looping("Pop", "anim_hitmark_pop");
        marker.AddComponent<KwixAnim>().AnimTime = Assets.Animation("anim_hitmark_pop").Length;
        return marker;
    }

    /// <summary>A one-shot sound player of the audio service.</summary>
    public static GameObject AudioPlayer()
    {
        GameObject player = Template(PoolNames.AudioPlayer);
        player.Audio();
        return player;
    }
}
