namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The player's charge meter: while winding up it shows the power a release would give now, as a percentage of the
/// attack's maximum, its fill blending from <see cref="m_ZeroHealthColor"/> to <see cref="m_FullHealthColor"/>; at any
/// other time, the strike included, it shows 0 in the zero colour.
/// </summary>
public class CharacterAttackSliderUI : Component
{
    public CharacterThinker? character;
    public Slider? m_AimSlider;
    public Image? m_FillImage;
    public Color m_FullHealthColor = Color.red;
    public Color m_ZeroHealthColor = Color.green;
    /// <summary>The fill's colour once the charge is full (a release now hits hardest); unset, the full colour stays.</summary>
    public Color? m_ChargedColor;

    public const string SliderTag = "AttackSlider";

    public override void Start()
    {
        character = GetComponent<CharacterThinker>();
        if (m_AimSlider is null && character is not null && character.amIMainPlayer && SceneObject.FindWithTag(SliderTag) is { } so)
            m_AimSlider = so.GetComponent<Slider>();
        // the meter's fill colours the slider's own fill unless another image was given
        if (m_FillImage is null && m_AimSlider?.fillRect is { } fill) m_FillImage = fill.GetComponent<Image>();
    }

    public override void Update()
    {
        if (m_AimSlider is null) return;
        float f = character is not null && character.windUp ? Charge(character) : 0f;
        m_AimSlider.value = f * 100f;
        if (m_FillImage is not null)
            m_FillImage.color = f >= 1f && m_ChargedColor is { } charged ? charged : Color.Lerp(m_ZeroHealthColor, m_FullHealthColor, f);
    }

    /// <summary>The power a release now would give, as a share (0..1) of the current attack's maximum.</summary>
    public static float Charge(CharacterThinker c)
    {
        var s = c.currentAttack;
        if (s is null || s.maxAttackPower <= 0f) return 0f;
        float power = s.PowerForHold(c.attackButtonClickTimer);
        return s.IsFullCharge(power) ? 1f : Mathf.Clamp01(power / s.maxAttackPower);
    }
}
