namespace Tallyvale.Engine.UI;

/// <summary>What an input field accepts.</summary>
public enum ContentType
{
    /// <summary>Any character.</summary>
    Standard,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits with an optional leading minus and one decimal point.</summary>
    DecimalNumber,
    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
    /// <summary>ASCII letters, digits, one at sign, no two full stops in a row, and the address punctuation.</summary>
    EmailAddress,
    /// <summary>Any character, shown as asterisks.</summary>
    Password,
}
