namespace Kiln.Engine.UI;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType
{
    /// <summary>Any character.</summary>
    Standard = 0,

    /// <summary>Digits, with an optional minus sign in front.</summary>
    IntegerNumber = 1,

    /// <summary>Digits with at most one decimal point, and an optional minus sign in front.</summary>
    DecimalNumber = 2,

    /// <summary>Letters and digits.</summary>
    Alphanumeric = 3,

    /// <summary>Digits only, shown masked.</summary>
    Pin = 4,

    /// <summary>Any character, shown masked.</summary>
    Password = 5,
}
