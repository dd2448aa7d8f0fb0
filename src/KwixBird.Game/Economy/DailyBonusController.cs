using System.Collections;
using System.Globalization;
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The bonus wheel: a spin draws a sector by weight, the arrow turns forward to it, slowing as it nears, with a
/// tick for every sector passed, and the wheel pays by the drawn sector's rank in the probability order.
/// </summary>
public sealed class DailyBonusController : Component
{
    /// <summary>Coins by the drawn sector's index in falling probability: the rarer, the more.</summary>
    public static readonly int[] Payouts = [69, 360, 420, 666, 720, 911, 1337, 1488];

    /// <summary>The arrow's last degrees are covered at no less than this many degrees per second.</summary>
    public const float Speed = 10f;

    public BonusItem[] NumberBonusItems = [];
    public GameObject Arrow = null!;
    public AudioSource SpineSound = null!;
    public AudioSource ChoiceEndedSound = null!;
    public GameObject ButtonPlay = null!;
    public Text TextOportunity = null!;
    public int BonusWin;
    public int NumberAttempts;

    /// <summary>Where the wheel's draws come from: the host's own source, never the run's.</summary>
    public IRandomSource Draws = null!;

    static DailyBonusController() => ProgramState.OnReset(static () => DailyBonus = null);

    public static DailyBonusController? DailyBonus { get; private set; }

    /// <summary>True from the press of the spin button until the arrow stops.</summary>
    public bool IsSpinning { get; private set; }

    protected override void Awake()
    {
        NumberAttempts = 1;
        Draws = Replays.HostRandom;
        DailyBonus = this;
    }

    protected override void Start()
    {
        UpdateText();
        LabelPayouts();
    }

    /// <summary>
    /// Writes on each sector what drawing it pays, ranked as a draw ranks them: the sectors are put in the draw's order
    /// now, which a spin's own sort then keeps.
    /// </summary>
    private void LabelPayouts()
    {
        ProbabilityController.SortByFallingPercent(NumberBonusItems);
        for (int i = 0; i < NumberBonusItems.Length; i++)
        {
            if (NumberBonusItems[i].Label is { } label)
            {
                label.Value = i < Payouts.Length ? Payouts[i].ToString(CultureInfo.InvariantCulture) : string.Empty;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (DailyBonus == this)
        {
            DailyBonus = null;
        }
    }

    public void ChoiceRandom()
    {
        if (NumberAttempts < 1)
        {
            return;
        }
        BonusWin = ProbabilityController.ChoiceRandom(NumberBonusItems, Draws);
        var rotateAxis = new Vector3(0f, 0f, 1f);
        float z = ArrowAngle();
        float target = z + (360f - z) + NumberBonusItems[BonusWin].Angle;
        IsSpinning = true;
        StartCoroutine(RotateToAngle(rotateAxis, z, target, Speed, EndRandomChoice));
        NumberAttempts--;
        ButtonPlay.SetActive(false);
        UpdateText();
    }

    public void ADDOportunity(int Cant)
    {
        NumberAttempts += Cant;
        UpdateText();
    }

    public void EndRandomChoice()
    {
        IsSpinning = false;
        ChoiceEndedSound.Play();
        ButtonPlay.SetActive(NumberAttempts > 0);
        if (BonusWin >= 0 && BonusWin < Payouts.Length)
        {
            ShopController.Instance?.SpinCallback(Payouts[BonusWin]);
        }
    }

    private void UpdateText() => TextOportunity.Value = NumberAttempts.ToString(CultureInfo.InvariantCulture);

    /// <summary>The arrow's rotation about z, in degrees from 0 up to 360.</summary>
    private float ArrowAngle()
    {
        float z = Arrow.Transform.LocalEulerAngles.Z % 360f;
        return z < 0f ? z + 360f : z;
    }

    private IEnumerator RotateToAngle(Vector3 rotateAxis, float currentAngle, float targetAngleValue, float speed, Action endFired)
    {
        float sector = 360 / NumberBonusItems.Length;
        float itemSoundAngle = currentAngle + sector;
        while (true)
        {
            float step = (targetAngleValue - currentAngle + speed) * Time.deltaTime;
            if (currentAngle + step > targetAngleValue)
            {
                Rotate(rotateAxis, targetAngleValue - currentAngle);
                endFired();
                yield break;
            }
            currentAngle += step;
            if (currentAngle >= itemSoundAngle)
            {
                SpineSound.Play();
                itemSoundAngle = currentAngle + sector;
            }
            Rotate(rotateAxis, step);
            yield return null;
        }
    }

    private void Rotate(Vector3 axis, float degrees)
    {
        Transform arrow = Arrow.Transform;
        arrow.LocalEulerAngles += axis * degrees;
    }
}
