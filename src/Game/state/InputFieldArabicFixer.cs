using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.State;

/// <summary>
/// Shows what the player types, shaped, in the field's child label "FixedText" (the label the player
/// sees), so an Arabic name appears joined and right to left while it is typed. Works in both languages.
/// </summary>
public sealed class InputFieldArabicFixer : Component
{
    public const string FixedTextName = "FixedText";

    /// <summary>The input field on the same object.</summary>
    public InputField? input;

    /// <summary>The label of the child named "FixedText".</summary>
    public Text? fixedText;

    protected override void Start()
    {
        fixedText = Transform.Find(FixedTextName)?.GameObject.GetComponent<Text>();
        input = GetComponent<InputField>();
        if (fixedText is null || input is null)
        {
            Log.Warning($"InputFieldArabicFixer on \"{Name}\" needs an input field and a \"{FixedTextName}\" label");
            return;
        }
        input.ValueChanged += OnValueChanged;
    }

    protected override void OnDestroy()
    {
        if (input is not null)
            input.ValueChanged -= OnValueChanged;
    }

    private void OnValueChanged(string value)
    {
        if (fixedText is not null)
            fixedText.Value = ArabicShaper.Fix(value);
    }
}
