namespace Kiln.Lua.Libraries.Pb;

/// <summary>How 64-bit integers are handed to scripts.</summary>
internal enum PbInt64Mode
{
    Number,
    String,
    HexString,
}

/// <summary>How a decoded message gets the values of fields that were not on the wire.</summary>
internal enum PbDefaultMode
{
    /// <summary>Copied in for proto3 messages, left out for proto2 ones.</summary>
    Auto,
    None,
    Copy,
    Metatable,
}

/// <summary>The switches of pb.option, per state.</summary>
internal sealed class PbOptions
{
    public bool EnumAsName = true;
    public PbInt64Mode Int64 = PbInt64Mode.Number;
    public PbDefaultMode Defaults = PbDefaultMode.Auto;
    public bool Hooks;
    public bool EncodeDefaults;
    public bool DecodeDefaultArray;
    public bool DecodeDefaultMessage;

    /// <summary>Applies one option by name; false when there is no such option.</summary>
    public bool Set(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsName = true; break;
            case "enum_as_value": EnumAsName = false; break;
            case "int64_as_number": Int64 = PbInt64Mode.Number; break;
            case "int64_as_string": Int64 = PbInt64Mode.String; break;
            case "int64_as_hexstring": Int64 = PbInt64Mode.HexString; break;
            case "auto_default_values": Defaults = PbDefaultMode.Auto; break;
            case "no_default_values": Defaults = PbDefaultMode.None; break;
            case "use_default_values": Defaults = PbDefaultMode.Copy; break;
            case "use_default_metatable": Defaults = PbDefaultMode.Metatable; break;
            case "enable_hooks": Hooks = true; break;
            case "disable_hooks": Hooks = false; break;
            case "encode_default_values": EncodeDefaults = true; break;
            case "no_encode_default_values": EncodeDefaults = false; break;
            case "decode_default_array": DecodeDefaultArray = true; break;
            case "no_decode_default_array": DecodeDefaultArray = false; break;
            case "decode_default_message": DecodeDefaultMessage = true; break;
            case "no_decode_default_message": DecodeDefaultMessage = false; break;
            case "encode_order":
            case "no_encode_order":
                break; // fields are always written in their declared order
            default: return false;
        }

        return true;
    }
}
