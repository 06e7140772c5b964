/// <summary>
/// Display names for computer opponents, handed out one after another from one cursor shared by both lists.
/// The restricted list keeps only Latin-script names, for fonts and places where other scripts do not suit.
/// </summary>
public static class RandomAINameManager
{
    /// <summary>
    /// Both counts must equal the lengths of the lists below, as the getters wrap on them and not
    /// on the arrays: too large a count reads past the end, too small a one leaves entries out.
    /// </summary>
    private const int NAME_COUNT = 255;
    private const int RESTRICTED_COUNT = 170;

    /// <summary>
    /// The starting order, which shuffles leave alone because they work on a clone. Some names
    /// occur twice, such as Mason and Jordan, so one pass can repeat a name.
    /// </summary>
    private static readonly string[] s_originalNames =
    [
        "Aiden", "Alex", "Alexander", "Andrew", "Angel", "Anthony", "Austin", "Benjamin", "Brandon", "Brayden",
        "Caden", "Caleb", "Cameron", "Carter", "Christian", "Chris", "Connor", "Daniel", "David", "Dylan", "Elijah",
        "Ethan", "Evan", "Gabriel", "Gavin", "Hunter", "Isaac", "Isaiah", "Jamie", "Jack", "Jackson", "Jacob",
        "James", "Jayden", "John", "Johnny", "Jordan", "Joseph", "Joshua", "Justin", "Landon", "Leo", "Liam",
        "Logan", "Lucas", "Luke", "Mason", "Mason", "Michael", "Nathan", "Nicholas", "Noah", "Owen", "Raphael",
        "Ryan", "Samuel", "Sean", "Corvin", "Tom", "Tyler", "Will", "Zach", "张伟", "王伟", "李伟", "刘伟", "李强", "王磊",
        "李军 ", "王勇", "张勇", "李杰", "张磊", "王强", "王军", "张杰", "张涛", "王涛", "李明", "王超", "李勇", "刘杰", "はると", "りく", "はる",
        "ひなた", "かいと", "あさひ", "そら", "れお", "ゆうと", "とうま", "いつき", "민준", "지훈", "현우", "준서", "우진", "건우", "예준", "현준", "도현",
        "동현", "Baller", "Bird", "Blade", "Boomer", "Boss", "Buster", "Buzz", "Crusher", "Doc", "Frog", "Frosty",
        "Ghost", "Ice", "Outlaw", "Pants", "Phantom", "Playa", "Red", "Rob", "Rubble", "Spike", "Subzero", "Viper",
        "Wiz", "Abigail", "Addison", "Allison", "Alyssa", "Amelia", "Anna", "Arianna", "Ashley", "Aubrey", "Ava",
        "Avery", "Bella", "Brianna", "Brooklyn", "Charlotte", "Chloe", "Liz", "Ella", "Eva", "Emily", "Emma",
        "Evelyn", "Gabriella", "Grace", "Hailey", "Hannah", "Isabella", "Jasmine", "Jordan", "Julia", "Juliet",
        "Kaitlyn", "Kath", "Kayla", "Kaylee", "Kylie", "Lauren", "Layla", "Leah", "Lillian", "Lily", "Mackenzie",
        "Madeline", "Madison", "Maya", "Megan", "Mia", "Morgan", "Natalie", "Olivia", "Rachel", "Riley", "Samantha",
        "Sara", "Sarah", "Savannah", "Sofia", "Sydney", "Taylor", "Victoria", "Zoe", "王芳", "王秀英", "李秀英", "李娜", "张秀英",
        "张敏", "李静", "张丽", "王静", "王丽", "张静", "李敏", "王敏", "刘洋", "李娟", "张艳", "李艳", "王娟", "王秀兰", "王秀兰", "はな", "ひまり",
        "あかり", "いちか", "さら", "ゆい", "あおい", "にこ", "ひなた", "かんな", "さな", "서연", "민서", "지민", "서현", "서윤", "예은", "하은", "지우",
        "수빈", "윤서", "Blaze", "Blueberry", "Bonbon", "Butterfly", "Claws", "Crystal", "Daisy", "Firefly", "Kat",
        "Lucky", "Luna", "Missy", "Moonstone", "Peach", "Queen", "Radar", "Sam", "Shadow", "Snowflake", "Sphinx",
        "Sugar", "Trinity", "Twister", "Venus", "Elsio", "Kaimon",
    ];

    /// <summary>
    /// Not simply the full list without the other scripts: Baller, Bird and Blade are absent too,
    /// so deriving it from that list would change its contents and length.
    /// </summary>
    private static readonly string[] s_originalRestricted =
    [
        "Aiden", "Alex", "Alexander", "Andrew", "Angel", "Anthony", "Austin", "Benjamin", "Brandon", "Brayden",
        "Caden", "Caleb", "Cameron", "Carter", "Christian", "Chris", "Connor", "Daniel", "David", "Dylan", "Elijah",
        "Ethan", "Evan", "Gabriel", "Gavin", "Hunter", "Isaac", "Isaiah", "Jamie", "Jack", "Jackson", "Jacob",
        "James", "Jayden", "John", "Johnny", "Jordan", "Joseph", "Joshua", "Justin", "Landon", "Leo", "Liam",
        "Logan", "Lucas", "Luke", "Mason", "Mason", "Michael", "Nathan", "Nicholas", "Noah", "Owen", "Raphael",
        "Ryan", "Samuel", "Sean", "Corvin", "Tom", "Tyler", "Will", "Zach", "Boomer", "Boss", "Buster", "Buzz",
        "Crusher", "Doc", "Frog", "Frosty", "Ghost", "Ice", "Outlaw", "Pants", "Phantom", "Playa", "Red", "Rob",
        "Rubble", "Spike", "Subzero", "Viper", "Wiz", "Abigail", "Addison", "Allison", "Alyssa", "Amelia", "Anna",
        "Arianna", "Ashley", "Aubrey", "Ava", "Avery", "Bella", "Brianna", "Brooklyn", "Charlotte", "Chloe", "Liz",
        "Ella", "Eva", "Emily", "Emma", "Evelyn", "Gabriella", "Grace", "Hailey", "Hannah", "Isabella", "Jasmine",
        "Jordan", "Julia", "Juliet", "Kaitlyn", "Kath", "Kayla", "Kaylee", "Kylie", "Lauren", "Layla", "Leah",
        "Lillian", "Lily", "Mackenzie", "Madeline", "Madison", "Maya", "Megan", "Mia", "Morgan", "Natalie", "Olivia",
        "Rachel", "Riley", "Samantha", "Sara", "Sarah", "Savannah", "Sofia", "Sydney", "Taylor", "Victoria", "Zoe",
        "Blaze", "Blueberry", "Bonbon", "Butterfly", "Claws", "Crystal", "Daisy", "Firefly", "Kat", "Lucky", "Luna",
        "Missy", "Moonstone", "Peach", "Queen", "Radar", "Sam", "Shadow", "Snowflake", "Sphinx", "Sugar", "Trinity",
        "Twister", "Venus", "Elsio", "Kaimon",
    ];

    // The name lists and their cursor keep the names the design gives them, m_ though they are static.
#pragma warning disable IDE1006
    private static int m_currentIndex;
    /// <summary>
    /// Static field initialisers run in textual order, so the clones must stay below the two source
    /// arrays; above them they would be made from null and the type would fail to initialise.
    /// </summary>
    private static string[] m_nameList = (string[])s_originalNames.Clone();
    private static string[] m_nameListRestricted = (string[])s_originalRestricted.Clone();
#pragma warning restore IDE1006

    /// <summary>
    /// The callback makes new arrays, so a list obtained earlier from Names keeps its old shuffled
    /// order after a reset.
    /// </summary>
    static RandomAINameManager() => StaticResets.Register(static () =>
    {
        m_currentIndex = 0;
        m_nameList = (string[])s_originalNames.Clone();
        m_nameListRestricted = (string[])s_originalRestricted.Clone();
    });

    /// <summary>
    /// Hands out the live array, so a later ShuffleList reorders it under whoever holds it.
    /// </summary>
    internal static IReadOnlyList<string> Names => m_nameList;

    internal static IReadOnlyList<string> RestrictedNames => m_nameListRestricted;

    /// <summary>Shuffles both lists so every name leaves its place; a seed of 1 or more reseeds the game's random generator first.</summary>
    public static void ShuffleList(int newSeed)
    {
        // With a seed of 0 or less the shuffle goes on from the generator's current state.
        if (newSeed >= 1)
        {
            Rng.InitState(newSeed);
        }

        // Both shuffles draw from the same generator, so swapping these calls changes the result
        // for a given seed. Each starts from the current order, so repeating a seed shuffles the
        // shuffled list again. The cursor stays where it is, and names already given out can come
        // up again.
        Shuffle(m_nameList);
        Shuffle(m_nameListRestricted);
    }

    /// <summary>
    /// Takes the entry at the cursor and moves on; the variety comes from ShuffleList alone. Both
    /// getters wrap the cursor, so it is within 0 to 254 here; at 254 the last name is returned and
    /// the cursor goes back to 0.
    /// </summary>
    public static string GetRandomName()
    {
        string name = m_nameList[m_currentIndex];
        m_currentIndex++;
        if (m_currentIndex >= NAME_COUNT)
        {
            m_currentIndex = 0;
        }

        return name;
    }

    /// <summary>The next restricted name; a cursor moved past the shorter list by the other getter wraps into it first.</summary>
    public static string GetRandomNameRestricted()
    {
        // After the other getter the cursor can be as high as 254, past this list's end. From 200
        // it becomes 30: this call returns entry 30 and leaves 31, where the full list then
        // continues too.
        m_currentIndex %= RESTRICTED_COUNT;
        string name = m_nameListRestricted[m_currentIndex];
        m_currentIndex++;
        if (m_currentIndex >= RESTRICTED_COUNT)
        {
            m_currentIndex = 0;
        }

        return name;
    }

    // The drawn index never equals i, so every entry moves: one cycle through the whole list.
    private static void Shuffle(string[] list)
    {
        // With A, B, C: i = 2 draws 0 or 1, and 0 gives C, B, A; i = 1 can only draw 0, giving B,
        // C, A. Lists of zero or one entry skip the loop.
        for (int i = list.Length - 1; i >= 1; i--)
        {
            int j = Rng.Range(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
