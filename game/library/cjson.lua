---@meta cjson
-- Language-server stubs of the cjson module (local cjson = require "cjson"); "cjson.safe" has the same
-- functions but returns nil and a message where these raise an error.

---@class cjson
---@field null lightuserdata stands for JSON null in decoded tables and in tables to encode
local cjson = {}

---Encodes a Lua value (table, string, number, boolean, cjson.null) as JSON text.
---@param value any
---@return string json
function cjson.encode(value) end

---Decodes JSON text; objects and arrays become tables, null becomes cjson.null.
---@param json string
---@return any value
function cjson.decode(json) end

---A new, independent cjson module with its own settings.
---@return cjson
function cjson.new() end

---How sparse arrays encode: convert them to objects, or raise; ratio and safe length set the limits.
---@param convert? boolean|string
---@param ratio? integer
---@param safe? integer
---@return boolean convert
---@return integer ratio
---@return integer safe
function cjson.encode_sparse_array(convert, ratio, safe) end

---The nesting depth at which encoding stops with an error.
---@param depth? integer
---@return integer depth
function cjson.encode_max_depth(depth) end

---The nesting depth at which decoding stops with an error.
---@param depth? integer
---@return integer depth
function cjson.decode_max_depth(depth) end

---Significant digits of encoded numbers (1 to 16).
---@param precision? integer
---@return integer precision
function cjson.encode_number_precision(precision) end

---Keeps the encode buffer between calls.
---@param keep? boolean|string
---@return boolean keep
function cjson.encode_keep_buffer(keep) end

---Whether inf and NaN may be encoded (true, false or "null").
---@param setting? boolean|string
---@return boolean|string setting
function cjson.encode_invalid_numbers(setting) end

---Whether inf, NaN and hexadecimal numbers are accepted when decoding.
---@param setting? boolean|string
---@return boolean setting
function cjson.decode_invalid_numbers(setting) end

return cjson
