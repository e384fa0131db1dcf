---@meta mime.core
-- require "mime.core": the encoding filters of the system's LuaSocket (Base64, quoted-printable, line
-- endings). Each works in chunks: it takes the chunk and the next one (nil at the end) and returns the
-- encoded part and what it keeps for the next call.

---@class mime.core
---@field _VERSION string
local mime = {}

---Base64-encodes `c .. d` as far as whole groups go.
---@param c string?
---@param d string?
---@return string? encoded
---@return string? rest
function mime.b64(c, d) end

---Decodes Base64.
---@param c string?
---@param d string?
---@return string? decoded
---@return string? rest
function mime.unb64(c, d) end

---Quoted-printable encoding; `marker` is the line break to write (CRLF by default).
---@param c string?
---@param d string?
---@param marker string?
---@return string? encoded
---@return string? rest
function mime.qp(c, d, marker) end

---Decodes quoted-printable.
---@param c string?
---@param d string?
---@return string? decoded
---@return string? rest
function mime.unqp(c, d) end

---Breaks text into lines of at most `length` characters (76 by default); `n` is the room left on the current line.
---@param n integer
---@param c string?
---@param length integer?
---@return string? wrapped
---@return integer room
function mime.wrp(n, c, length) end

---Breaks quoted-printable text into lines, as `wrp` does, without cutting its escapes.
---@param n integer
---@param c string?
---@param length integer?
---@return string? wrapped
---@return integer room
function mime.qpwrp(n, c, length) end

---Writes every line ending as `marker` (CRLF by default); `c` carries the state between calls.
---@param c integer
---@param d string?
---@param marker string?
---@return string? converted
---@return integer state
function mime.eol(c, d, marker) end

---Dot-stuffs text for SMTP; `m` carries the state between calls.
---@param m integer
---@param d string?
---@return string? stuffed
---@return integer state
function mime.dot(m, d) end

return mime
