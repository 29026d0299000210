/*
 * Keeps screen texts as constants whose English wording is also the key to their Arabic
 * translation. A caller such as ProviderWindow passes a constant to Get, which reads
 * Globals.isArabic on that call and returns a string ready for a label. Nothing here updates
 * labels already filled, so after a language change the caller has to ask again, as ProviderWindow
 * does each time it opens.
 */
using System.Collections.ObjectModel;
using DisasterDash.Game.State;
using DisasterDash.Platform.Text;

namespace DisasterDash.Game.Screens;

/// <summary>
/// The few texts of the screens that the word table has no entry for (the server problem, the
/// provider's window, the log-out question), each with its Arabic; looked up like <see cref="strings.getWord"/>.
/// </summary>
public static class ScreenWords
{
    public const string ServerUnreachable = "The game's server cannot be reached.";
    public const string TryingAgain = "Trying again every few seconds.";
    public const string TryAgain = "Try again";
    public const string Email = "E-mail";
    public const string Password = "Password";
    public const string DisplayName = "Your name";
    public const string CreateAccount = "Create account";
    public const string HaveAccount = "I have an account";
    public const string NewAccount = "New here? Create an account";
    public const string Cancel = "Cancel";
    /// <summary>
    /// The {0} takes the provider's name through the two-argument Get; the one-argument Get would
    /// show the braces as they stand. The Arabic entry needs its own {0}, or the name silently
    /// drops out.
    /// </summary>
    public const string SignInTo = "Sign in with your {0} account";
    public const string CreateWith = "Create a {0} account";
    public const string WrongPassword = "Wrong e-mail or password.";
    public const string TooManyAttempts = "Too many attempts. Wait a little and try again.";
    /// <summary>
    /// ProviderWindow shows this for status 404 and also when it has no accounts service to ask.
    /// </summary>
    public const string ProviderOff = "This way of signing in is switched off on this server.";
    public const string EmailTaken = "An account with this e-mail already exists.";
    public const string BadInput = "Check the e-mail address and use a password of at least 8 characters.";
    /// <summary>
    /// The fallback of ProviderWindow.Refusal: a status outside its list, or none at all, as when
    /// the call failed or was cancelled by the time limit.
    /// </summary>
    public const string NoAnswer = "The sign-in service did not answer. Try again.";
    /// <summary>
    /// Shown while a provider account is being created too, not only during a sign-in.
    /// </summary>
    public const string Working = "Signing in…";
    public const string NameNeeded = "Type a name to play as a guest.";
    public const string LogOutQuestion = "Log out of this account? A guest account cannot be opened again.";

    /// <summary>
    /// Keys match by exact ordinal text, so callers should pass the constants; a retyped sentence
    /// with one different character finds no entry and stays English.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> Arabic = new ReadOnlyDictionary<string, string>(
        new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [ServerUnreachable] = "تعذر الوصول إلى خادم اللعبة.",
            [TryingAgain] = "نحاول مرة أخرى كل بضع ثوان.",
            [TryAgain] = "حاول مرة أخرى",
            [Email] = "البريد الإلكتروني",
            [Password] = "كلمة المرور",
            [DisplayName] = "اسمك",
            [CreateAccount] = "إنشاء حساب",
            [HaveAccount] = "لدي حساب",
            [NewAccount] = "جديد هنا؟ أنشئ حسابا",
            [Cancel] = "إلغاء",
            [SignInTo] = "سجل الدخول بحساب {0}",
            [CreateWith] = "أنشئ حساب {0}",
            [WrongPassword] = "البريد الإلكتروني أو كلمة المرور غير صحيحة.",
            [TooManyAttempts] = "محاولات كثيرة. انتظر قليلا ثم حاول مرة أخرى.",
            [ProviderOff] = "طريقة الدخول هذه معطلة على هذا الخادم.",
            [EmailTaken] = "يوجد حساب بهذا البريد الإلكتروني بالفعل.",
            [BadInput] = "تحقق من البريد الإلكتروني واستخدم كلمة مرور من 8 أحرف على الأقل.",
            [NoAnswer] = "لم تجب خدمة الدخول. حاول مرة أخرى.",
            [Working] = "جار تسجيل الدخول…",
            [NameNeeded] = "اكتب اسما لتلعب كضيف.",
            // Two lines of its own: a wrapped line of shaped Arabic would come out in the wrong order.
            [LogOutQuestion] = "تسجيل الخروج من هذا الحساب؟\nلا يمكن فتح حساب الضيف مرة أخرى.",
        });

    /// <summary>The text to show: in Arabic the translation, shaped for drawing; otherwise the English itself.</summary>
    public static string Get(string english)
    {
        ArgumentNullException.ThrowIfNull(english);
        // A text without an entry comes back as unshaped English even in Arabic.
        return Globals.isArabic && Arabic.TryGetValue(english, out string? arabic) ? ArabicShaper.Fix(arabic) : english;
    }

    /// <summary>A text with one placeholder, filled before shaping.</summary>
    public static string Get(string english, string argument)
    {
        ArgumentNullException.ThrowIfNull(english);
        string pattern = Globals.isArabic && Arabic.TryGetValue(english, out string? arabic) ? arabic : english;
        // With SignInTo and "Google" the English result is "Sign in with your Google account".
        // Only the pattern is parsed, so braces in the argument are harmless, but a stray brace in
        // a pattern throws FormatException.
        string text = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, argument);
        // Shaping follows the language alone, so in Arabic an English pattern without an entry
        // goes through the shaper as well, unlike in the one-argument Get.
        return Globals.isArabic ? ArabicShaper.Fix(text) : text;
    }
}
