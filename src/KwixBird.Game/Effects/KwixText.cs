using System.Collections;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The shouted meme texts: random picks that never repeat the previous pick, popped up in random slots.</summary>
public sealed class KwixText : Component
{
    public static KwixText? Instance;

    static KwixText() => ProgramState.OnReset(static () => Instance = null);

    public List<GameObject> Texts = [];
    public float TextTime = 1.5f;

    public List<string> PassPipe =
    [
        "U FOKIN WOT M89", "SONG NAME?", "GET REKT m986!", "SAMPLE TEXT", "360 NOSCOPE MASTER", "GODDAMIT",
        "2SPOOKY5KIDS19+", "1v1 ME!", "SWAG ALERT", "TRIKSHOT CONFIRMED", "PLAYING HARD", "HARDSCOPE!",
        "LIEK N SUBSCREB", "WOOOOW", "GET NOSCOPED!", "2GUD4FAZE", "15/11 IGN TRICKSHOT CONFIRMED", "HOLYSIT",
        "OWNED", "EUPHORIC AS F**K", "EAZY", "BRAINWASHED", "DAMN SON",
    ];

    public List<string> PickWeed = ["420 BLAZE IT FGT", "IM HIGH AS F**K", "GANJA IN MY BRAIN", "ZUNK DOG CONFIRMED"];

    public List<string> PickMtn = ["2FAST20U", "FASTER THAN SANIC", "THIS IS NAT EVN SPEED UP LEL", "IZI"];

    public List<string> GameStart = ["WASTED", "#REKT", "TFW REKT", "R.I.P IN PEPERONNI", "FRIENDZONED"];

    public List<string> PickIlluminati =
    [
        "ILLUMINATI CONFIRMED", "L00MINATY", "SHREK IS ILLUMINATI", "ILLUMINATI GOT SPODERMAN", "xxXilluminatiXxx", "SNIPARS IZ L00MINATY",
    ];

    private string? _lastShownText;
    private float _lastFlash = float.NegativeInfinity;

    protected override void Awake() => Instance = this;

    /// <summary>A text of the list other than the text picked last (from any list); the list's only text when that is all there is.</summary>
    public string GetRandomText(List<string> texts)
    {
        string text = RandomPick.OtherThan(texts, _lastShownText, StringComparer.Ordinal);
        _lastShownText = text;
        return text;
    }

    /// <summary>Pops the text up in a random slot for <see cref="TextTime"/> seconds.</summary>
    public void ShowKwixText(string text)
    {
        if (Texts.Count == 0)
        {
            return;
        }
        int index = KwixBird.Platform.Random.Range(0, Texts.Count);
        GameObject? slot = Texts[index];
        if (!GameObject.Exists(slot) || !CalmMode.TryFlash(ref _lastFlash))
        {
            return;
        }
        slot!.SetActive(true);
        if (slot.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Value = text;
        }
        StartCoroutine(RemoveText(index));
    }

    public void ShowKwixText(List<string> texts) => ShowKwixText(GetRandomText(texts));

    public IEnumerator RemoveText(int index) => TimedStep.After(TextTime, static shown =>
    {
        GameObject? slot = shown.Owner.Texts[shown.Index];
        if (GameObject.Exists(slot))
        {
            slot!.SetActive(false);
        }
    }, (Owner: this, Index: index));
}
