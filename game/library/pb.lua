---@meta pb
-- Language-server stubs of the pb module (see docs/pb.md).

---@class pb
local pb = {}

---@param bytes string a serialized FileDescriptorSet
---@return boolean ok
---@return integer offset bytes read, or where the first bad file starts
---@return string? message
function pb.load(bytes) end

---@param name string
---@return boolean ok
---@return integer offset
function pb.loadfile(name) end

---@param type string
---@param value table
---@return string bytes
function pb.encode(type, value) end

---@param type string
---@param bytes string
---@param into? table
---@return table
function pb.decode(type, bytes, into) end

---@return string? name, string? basename, string? kind
function pb.type(name) end

---@return fun(): string, string, string
function pb.types() end

---@return string? name, integer? number, string? type, any default, string? label, string? oneof, integer? oneof_index
function pb.field(type, name_or_number) end

---@return fun(): string, integer, string, any, string, string?, integer?
function pb.fields(type) end

---@return string|integer|nil
function pb.enum(type, name_or_number) end

---@return table
function pb.defaults(type, ...) end

---@param type string
---@param fn? fun(t: table): any
---@return function? old
function pb.hook(type, fn) end

---@param type string
---@param fn? fun(v: any): any
---@return function? old
function pb.encode_hook(type, fn) end

---@param name string
function pb.option(name) end

---@return table state
function pb.state(...) end

---@param type? string
function pb.clear(type) end

---@return string
function pb.tohex(s, i, j) end

---@return string
function pb.fromhex(hex) end

---@return string
function pb.pack(fmt, ...) end

function pb.unpack(bytes, fmt, ...) end

---@return string?
function pb.typefmt(scalar_type) end

return pb
