/*
 * Turns an English text into the text to put on screen, using a fixed table of English and Arabic
 * pairs. When the class is initialised, words is built first, then ShapeAll passes each Arabic
 * value through ArabicShaper and keeps the result in Shaped under the same key. After that getWord
 * reads only Shaped and Globals.isArabic, while words keeps the unshaped Arabic. Static
 * initialisers run in textual order, so words must stay declared above Shaped; otherwise ShapeAll
 * would meet a null table and the class would fail to initialise.
 */
using System.Collections.ObjectModel;
using DisasterDash.Platform.Text;

namespace DisasterDash.Game.State;

/// <summary>
/// The word table: English text to Arabic text. English needs no table, because every English text on
/// screen is its own key; keys match exactly, case, punctuation and trailing blanks included.
/// </summary>
public static class strings
{
    /// <summary>The 77 pairs, in table order; filled once and never changed.</summary>
    public static readonly IReadOnlyDictionary<string, string> words = new ReadOnlyDictionary<string, string>(
        new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["ok"] = "موافق",
            ["yes"] = "نعم",
            ["no"] = "لا",
            ["Exit"] = "خروج",
            ["gems"] = "جوهرة",
            ["coin"] = "قطعة نقدية",
            ["of coins"] = "من النقود",
            ["and"] = "و",
            ["please wait"] = "يرجى الانتظار",
            ["play"] = "العب",
            ["point"] = "نقطة",
            ["options"] = "الخيارات",
            ["store"] = "المتجر",
            ["about"] = "حول اللعبة",
            ["story"] = "القصة",
            ["on"] = "تشغيل",
            ["off"] = "ايقاف",
            ["language"] = "اللغة",
            ["link your accounts"] = "اربط حساباتك",
            ["Guest"] = "ضيف",
            ["Guest login"] = "الدخول كضيف",
            ["Sign in"] = "تسجيل الدخول",
            ["Enter text"] = "أدخل النص",
            ["select"] = "اختيار",
            ["selected"] = "تم اختياره",
            ["Bob"] = "بوب",
            ["Orei"] = "أوري",
            ["watch"] = "شاهد",
            ["Max"] = "ماكس",
            ["Akako"] = "أكاكو",
            ["Goro"] = "غورو",
            ["rocky"] = "روكي",
            ["Nero"] = "نيرو",
            ["Brought successfuly"] = "تم الشراء بنجاح",
            ["Something went wrong"] = "حدث خطأ ما",
            ["No enough gems"] = "لا يوجد مجوهرات كافية",
            ["No enough coins"] = "لا يوجد نقود كافية",
            ["Username already exist"] = "الاسم موجود بالفعل",
            ["Username length must be more than 3 letters and less than 16"] = "يجب أن يكون طول الاسم أكثر من 3 أحرف وأقل من 16",
            ["LEADERBOARD"] = "لوحة المتصدرين",
            ["Leaderboard"] = "لوحة المتصدرين",
            ["SCORE"] = "النتيجة",
            ["score"] = "النتيجة",
            ["No time to wait ? Watch this ad to refill"] = "لا وقت للانتظار؟ شاهد هذا الإعلان لإعادة الشحن",
            ["it recharges 1 unit every 5 minutes"] = "يتم شحن وحدة واحدة كل 5 دقائق",
            ["You have got 5 power units !"] = "لقد حصلت على 5 وحدات طاقة!",
            ["This is your remaining power, each time you play it costs you 2 units"] = "هذه طاقتك المتبقية، كل مرة تلعب تكلفك وحدتين",
            ["USERNAME"] = "اسم المستخدم",
            ["Factory"] = "المصنع",
            ["Farm"] = "المزرعة",
            ["Happy lands"] = "السهل",
            ["Pharadohs"] = "الفراعنة",
            ["Rooftops"] = "أسطح المنازل",
            ["Sunset hills"] = "جبال الشمس الغائبة",
            ["Choose your power up"] = "اختر قوتك الإضافية",
            ["Power ups"] = "القوى الإضافية",
            ["Coins & gems"] = "النقود والمجوهرات",
            ["Characters"] = "الشخصيات",
            ["Log out"] = "تسجيل الخروج",
            ["Max. Distance"] = "أقصى مسافة",
            ["who would you start with ?"] = "بمن تود أن تبدأ؟",
            ["You scored"] = "لقد أحرزت",
            ["use special power"] = "استخدم القوة الخاصة",
            ["You won"] = "لقد ربحت",
            ["Fuel"] = "الوقود",
            ["instead of "] = "بدل من",
            ["No enough Power"] = "لا يوجد طاقة كافية",
            ["Rocky have a mini magnet for coins"] = "روكي لديه مغناطيس صغير للنقود",
            ["Nero will give you an extra shield"] = "نيرو سيمنحك درعا إضافيا",
            ["You can revive Goro once for free"] = "يمكنك إحياء غورو مرة واحدة مجانا",
            ["Great ! now you have "] = "رائع! لقد حصلت على ",
            ["change Player"] = "تغيير الشخصية",
            ["Are you sure you want to exit?"] = "هل أنت متأكد أنك تريد الخروج؟",
            ["Video not Completed"] = "لم يتم اكمال الفيديو",
            ["Voices and sounds by the Disaster Dash team"] = "الأصوات والتعليق الصوتي من فريق ديزاستر داش",
            ["Disaster Dash. All rights reserved."] = "ديزاستر داش. جميع الحقوق محفوظة.",
            ["offline — progress kept on this device"] = "غير متصل — تقدمك محفوظ على هذا الجهاز",
        });

    // Every Arabic text shaped once, so a lookup allocates nothing.
    private static readonly Dictionary<string, string> Shaped = ShapeAll();

    /// <summary>
    /// The text to show for <paramref name="key"/>: in Arabic the table's text, shaped for drawing;
    /// in English, or for a key missing from the table, the key itself.
    /// </summary>
    public static string getWord(string key)
    {
        // A null key throws in both languages, so a caller's mistake does not stay hidden while
        // the game runs in English.
        ArgumentNullException.ThrowIfNull(key);
        // The language is read on each call, so a switch affects the next lookup but not text
        // already handed out. In Arabic "Guest" gives its shaped translation, while "guest", or
        // "instead of" without its trailing blank, matches no entry and falls through.
        if (Shaped.TryGetValue(key, out string? arabic) && Globals.isArabic)
            return arabic;
        // A missing translation therefore shows as English on screen and raises no error or log
        // entry.
        return key;
    }

    /// <summary>
    /// Runs once, from the initialiser of Shaped. An exception here would surface as a type
    /// initialisation error at the first use of the class.
    /// </summary>
    private static Dictionary<string, string> ShapeAll()
    {
        // The comparer must tell apart the same keys as the one in words. One that ignored case
        // would treat "SCORE" and "score" as equal, and Add would throw on the second.
        var shaped = new Dictionary<string, string>(words.Count, StringComparer.Ordinal);
        // Add cannot meet a duplicate, because words holds each key once; a key written twice in
        // its initialiser would have kept the later value silently.
        foreach ((string key, string arabic) in words)
            shaped.Add(key, ArabicShaper.Fix(arabic));
        // Nothing changes the dictionary after this return, so getWord reads it without a lock.
        return shaped;
    }
}
