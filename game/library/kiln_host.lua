---@meta
-- What the shell's script host defines besides the registered classes (see docs/lua-api.md).

---Called once after main.lua has run.
function main() end

---Called when the application pauses (when missing, resume() is called instead).
function pause() end

---Called when the application resumes.
function resume() end

---Writes one information line to the shell log (shown while AppConst.IsLogger is set).
---@param ... any
function print(...) end

---True for nil and for a destroyed engine object.
---@param obj any
---@return boolean
function isnull(obj) end

---A frame event of the script host.
---@class FrameEvent
---@field name string
local FrameEvent = {}

---Adds a handler, called as fn(self, ...) when self is given, else fn(...).
---@param fn function
---@param self? any
function FrameEvent:Add(fn, self) end

---Removes the handler added with the same function and self; false when there was none.
---@param fn function
---@param self? any
---@return boolean
function FrameEvent:Remove(fn, self) end

---How many handlers are added.
---@return integer
function FrameEvent:Count() end

---Every frame step: handlers get (deltaTime, unscaledDeltaTime).
---@type FrameEvent
UpdateBeat = {}

---Every late frame step: handlers get no arguments.
---@type FrameEvent
LateUpdateBeat = {}

---Every fixed step: handlers get (fixedDeltaTime).
---@type FrameEvent
FixedUpdateBeat = {}
