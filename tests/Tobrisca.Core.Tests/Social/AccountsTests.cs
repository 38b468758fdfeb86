/*
 * Checks two account rules: which name and PIN pairs are accepted, and which copy of the house
 * wins when a server number is compared with the last known one. The theories call static methods
 * directly and share only the two expected refusal texts.
 */
using Tobrisca.Core;

namespace Tobrisca.Core.Tests.Social;

public class AccountsTests
{
    const string BadUser = "El usuario necesita de 3 a 16 letras o números";
    const string BadPin = "El PIN son 4 números";

    /// <summary>
    /// The name is judged before the PIN, so "ab" with "12" reports the name. A trailing line break
    /// is trimmed off a name but makes a PIN fail, and PIN digits must be ASCII.
    /// </summary>
    [Theory]
    [InlineData("ana", "1234", null)]
    [InlineData("  ana_1.x-y  ", "0000", null)]
    [InlineData("José", "1234", null)]
    [InlineData("Ñandú", "1234", null)]
    [InlineData("猫の家", "1234", null)]
    [InlineData("abcdefghijklmnop", "1234", null)]
    [InlineData("ab", "1234", BadUser)]
    [InlineData("abcdefghijklmnopq", "1234", BadUser)]
    [InlineData("an a", "1234", BadUser)]
    [InlineData("ana!", "1234", BadUser)]
    [InlineData("ana\n", "1234", null)]
    [InlineData("", "1234", BadUser)]
    [InlineData(null, "1234", BadUser)]
    [InlineData("ab", "12", BadUser)]
    [InlineData("ana", " 1234", BadPin)]
    [InlineData("ana", "1234 ", BadPin)]
    [InlineData("ana", "1234\n", BadPin)]
    [InlineData("ana", "123", BadPin)]
    [InlineData("ana", "12345", BadPin)]
    [InlineData("ana", "١٢٣٤", BadPin)]
    [InlineData("ana", "１２３４", BadPin)]
    [InlineData("ana", null, BadPin)]
    public void CheckTestsTheTrimmedNameFirstThenTheUntrimmedPin(string? user, string? pin, string? reason) =>
        Assert.Equal(reason, Accounts.Check(user, pin));

    [Fact]
    public void ANameWithALineBreakInsideOrANumberOfOtherScriptsIsJudgedByItsCharacters()
    {
        Assert.Equal(BadUser, Accounts.Check("an\na", "1234"));
        Assert.Null(Accounts.Check("ana٣", "1234"));
    }

    /// <summary>
    /// Any difference selects the server copy, even 5 against a known 7; a server number of 0 or
    /// less uploads the local one.
    /// </summary>
    [Theory]
    [InlineData(5, 0, Accounts.Pick.UseServer)]
    [InlineData(5, 5, Accounts.Pick.KeepLocal)]
    [InlineData(5, 7, Accounts.Pick.UseServer)]
    [InlineData(0, 3, Accounts.Pick.UploadLocal)]
    [InlineData(-1, -1, Accounts.Pick.UploadLocal)]
    public void ChooseTheHouseCopy(int server, int known, Accounts.Pick pick) =>
        Assert.Equal(pick, Accounts.Choose(server, known));
}
