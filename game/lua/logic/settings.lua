-- Reads "key = value" settings texts with an LPeg grammar: values are numbers, true/false or
-- double-quoted strings (with \" and \\ escapes); "#" starts a comment; blank lines are skipped.
-- parse(text) returns the table, or nil and "line N: what is wrong".
local lpeg = require "lpeg"
local P, R, S, C, Cs, Ct, Cg, Cc = lpeg.P, lpeg.R, lpeg.S, lpeg.C, lpeg.Cs, lpeg.Ct, lpeg.Cg, lpeg.Cc

local settings = {}

local space = S(" \t") ^ 0
local comment = P("#") * (1 - P("\n")) ^ 0
local name = C((R("az", "AZ") + P("_")) * (R("az", "AZ", "09") + P("_")) ^ 0)
local digits = R("09") ^ 1
local number = C(P("-") ^ -1 * digits * (P(".") * digits) ^ -1) / tonumber
local boolean = P("true") * Cc(true) + P("false") * Cc(false)
local escape = P("\\") * C(S("\"\\")) / function(c) return c end
local text = P('"') * Cs((escape + (1 - S('"\\\n'))) ^ 0) * P('"')
local value = text + number + boolean
local entry = space * Cg(name * space * P("=") * space * value) * space * comment ^ -1
local blank = space * comment ^ -1
local line = Ct(entry) * -1 + blank * -1 * Cc(false)

function settings.parse(source)
    local result = {}
    local n = 0
    for raw in (source .. "\n"):gmatch("([^\n]*)\n") do
        n = n + 1
        local parsed = line:match((raw:gsub("\r$", "")))
        if parsed == nil then
            return nil, "line " .. n .. ": expected name = value (a number, true/false or \"text\")"
        end
        if parsed then
            local key, val = parsed[1], parsed[2]
            result[key] = val
        end
    end
    return result
end

-- Loads a settings text asset; logs and returns an empty table when it is missing or malformed.
function settings.load(path)
    local asset = LuaHelper.GetAssetManager():LoadText(path)
    if asset == nil then
        Util.LogError("settings: no " .. path)
        return {}
    end
    local values, err = settings.parse(asset.Text)
    if values == nil then
        Util.LogError("settings: " .. path .. ": " .. err)
        return {}
    end
    return values
end

return settings
