---@meta struct
-- Language-server stubs of the struct module (a global, also require "struct"): binary packing by a
-- format string ("<" little-endian, ">" big-endian, "b/B" 8-bit, "h/H" 16-bit, "i/I[n]" n-byte integers,
-- "l/L" long, "f" float, "d" double, "s" zero-terminated string, "c[n]" fixed-size string, "x" padding).

---@class struct
struct = {}

---Packs the values by the format into a byte string.
---@param format string
---@param ... any
---@return string bytes
function struct.pack(format, ...) end

---Unpacks values by the format from a byte string, starting at init (default 1); the last result is the position after them.
---@param format string
---@param bytes string
---@param init? integer
---@return any ...
function struct.unpack(format, bytes, init) end

---The size in bytes of what the format packs (formats of fixed size only).
---@param format string
---@return integer size
function struct.size(format) end

return struct
