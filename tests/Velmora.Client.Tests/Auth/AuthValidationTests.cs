/*
 * Checks the input rules of the login, reset and registration forms as a player meets them. Each
 * theory passes one form's fields to a method of AuthValidation, which returns the key of a single
 * message, or null when the input passes. The key goes through a shared English catalogue, so the
 * rows hold the displayed sentences. Rows that break several rules at once fix which rule is
 * reported first.
 */
using Velmora.Client.Auth;
using Velmora.Client.Texts;

namespace Velmora.Client.Tests.Auth;

public class AuthValidationTests
{
    /// <summary>
    /// Shared by the theories and only read. A null key stays null in the helper below, so a null
    /// expectation means that the input passed.
    /// </summary>
    private static readonly TextCatalogues Texts = new(null, Language.English, _ => null);

    /// <summary>A rule's message as an English-speaking player reads it.</summary>
    private static string? English(string? key) => key is null ? null : Texts[key];

    /// <summary>
    /// The number is judged before the password: nine digits with the password "abc" still reports
    /// the number. Only length counts, so "98765 4321" passes with ten characters, "98765/43210"
    /// with eleven, and six spaces pass as a password.
    /// </summary>
    [Theory]
    [InlineData("", "", "Please enter a mobile number")]
    [InlineData("", "secret1", "Please enter a mobile number")]
    [InlineData("9876543210", "", "Please enter a password")]
    [InlineData("987654321", "secret1", "Please enter a valid mobile number")]
    [InlineData("987654321", "abc", "Please enter a valid mobile number")]
    [InlineData("9876543210", "abcde", "Password must be at least 6 characters long")]
    [InlineData("9876543210", "abcdef", null)]
    [InlineData("98765 4321", "ab cdef", null)]
    [InlineData("98765/43210", "      ", null)]
    public void Login_reports_the_first_failing_rule(string mobile, string password, string? expected) =>
        Assert.Equal(expected, English(AuthValidation.Login(mobile, password)));

    /// <summary>
    /// An empty number gets the "valid mobile number" message here, unlike on the login form. Ten
    /// letters pass, since the characters are not checked to be digits.
    /// </summary>
    [Theory]
    [InlineData("", "Please enter a valid mobile number")]
    [InlineData("987654321", "Please enter a valid mobile number")]
    [InlineData("9876543210", null)]
    [InlineData("abcdefghij", null)]
    public void The_reset_otp_button_tests_only_the_number(string mobile, string? expected) =>
        Assert.Equal(expected, English(AuthValidation.ForgotPasswordOtp(mobile)));

    /// <summary>
    /// Equality is tested before length: "abcde" against "vwxyz" are both five characters, yet the
    /// mismatch is reported. The length message appears only once the two agree.
    /// </summary>
    [Theory]
    [InlineData("", "secret1", "secret1", "Please enter a valid mobile number")]
    [InlineData("987654321", "secret1", "secret1", "Please enter a valid mobile number")]
    [InlineData("9876543210", "", "", "Please enter a password")]
    [InlineData("9876543210", "secret1", "", "Please confirm your password")]
    [InlineData("9876543210", "secret1", "secret2", "Passwords do not match")]
    [InlineData("9876543210", "abcde", "vwxyz", "Passwords do not match")]
    [InlineData("9876543210", "abcde", "abcde", "Password must be at least 6 characters long")]
    [InlineData("9876543210", "secret1", "secret1", null)]
    [InlineData("abcdefghij", "secret1", "secret1", null)]
    public void The_registration_otp_button_tests_the_number_and_the_passwords(string mobile, string password, string confirm, string? expected) =>
        Assert.Equal(expected, English(AuthValidation.SendOtp(mobile, password, confirm)));

    /// <summary>
    /// The OTP comes last, after number, password, confirmation, match and length. The match is
    /// exact, so a capital letter or a trailing space breaks it. Three characters of OTP are
    /// refused and four pass.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "", "Please enter a mobile number")]
    [InlineData("98765", "", "", "", "Please enter a valid mobile number")]
    [InlineData("9876543210", "", "x", "1234", "Please enter a password")]
    [InlineData("9876543210", "secret1", "", "1234", "Please confirm your password")]
    [InlineData("9876543210", "abcde", "vwxyz", "1234", "Passwords do not match")]
    [InlineData("9876543210", "abcde", "abcde", "1234", "Password must be at least 6 characters long")]
    [InlineData("9876543210", "Secret1", "secret1", "1234", "Passwords do not match")]
    [InlineData("9876543210", "secret1", "secret1 ", "1234", "Passwords do not match")]
    [InlineData("9876543210", "secret1", "secret1", "", "Please enter the OTP")]
    [InlineData("9876543210", "secret1", "secret1", "123", "Please enter a valid OTP")]
    [InlineData("9876543210", "secret1", "secret1", "1234", null)]
    public void Registration_reports_the_first_failing_rule(string mobile, string password, string confirm, string otp, string? expected) =>
        Assert.Equal(expected, English(AuthValidation.ConfirmRegistration(mobile, password, confirm, otp)));

    /// <summary>
    /// Here the OTP is judged before the passwords, and an empty one gets the same message as one
    /// of three characters.
    /// </summary>
    [Theory]
    [InlineData("98765", "", "", "", "Please enter a valid mobile number")]
    [InlineData("9876543210", "", "secret1", "secret1", "Please enter a valid OTP")]
    [InlineData("9876543210", "123", "secret1", "secret1", "Please enter a valid OTP")]
    [InlineData("9876543210", "1234", "abcde", "abcde", "Password must be at least 6 characters long")]
    [InlineData("9876543210", "1234", "secret1", "secret2", "Passwords do not match")]
    [InlineData("9876543210", "1234", "secret1", "secret1", null)]
    public void Password_reset_reports_the_first_failing_rule(string mobile, string otp, string password, string confirm, string? expected) =>
        Assert.Equal(expected, English(AuthValidation.UpdatePassword(mobile, otp, password, confirm)));
}
